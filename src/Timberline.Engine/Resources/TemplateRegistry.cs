namespace Timberline.Engine;

/// <summary>
/// The resource store of object templates: builder functions registered under a resource name (e.g.
/// "UI/PlayUI"). A name that was never registered is a programming error and fails loudly.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>
    /// Registers a builder; it receives the host and the parent (none: a root of the host's scene) and returns the
    /// root it made. A later one replaces it.
    /// </summary>
    public void Register(string name, Func<EngineHost, SceneObject?, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _templates[name] = new Template(name, build);
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool Unregister(string name) => _templates.Remove(name);

    public Template Load(string name) =>
        _templates.TryGetValue(name, out Template? template)
            ? template
            : throw new KeyNotFoundException($"No template is registered under \"{name}\".");

    public Template? TryLoad(string name) => _templates.GetValueOrDefault(name);

    /// <summary>A load that is done on the next frame of <paramref name="time"/>.</summary>
    public TemplateLoad LoadAsync(string name, FrameTime time) => new(Load(name), time);

    public SceneObject Instantiate(EngineHost host, string name, SceneObject? parent = null) => Load(name).Instantiate(host, parent);
}
