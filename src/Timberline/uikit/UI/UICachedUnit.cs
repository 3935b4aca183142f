namespace Tessra.Common.UI;

/// <summary>The cache entry of one screen path: how its template was loaded and its one live instance.</summary>
public sealed class UICachedUnit
{
#pragma warning disable IDE1006 // the library's field names
    /// <summary>The path the screen was asked for by, which is also the cache key.</summary>
    public string templatePath = string.Empty;

    /// <summary>Set when the template is loaded in the background.</summary>
    public TemplateLoad? resourceRequest;

    public SceneObject? instanceUI;

    /// <summary>Set when the template was loaded at once.</summary>
    public Template? asset;
#pragma warning restore IDE1006
}
