namespace Timberline.Engine;

/// <summary>
/// A named shader with its colour, main texture and float parameters. Copies are independent, so a screen can
/// take its own copy of a shared material.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats;

    public Material(string shaderName = ShaderNames.DEFAULT)
    {
        ShaderName = shaderName;
        Shader = ShaderNames.Resolve(shaderName);
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
    }

    public string ShaderName { get; }

    public ShaderKind Shader { get; }

    public string Name { get; set; } = string.Empty;

    /// <summary>Multiplies the element's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, drawn instead of the element's own texture.</summary>
    public Texture? MainTexture { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
}
