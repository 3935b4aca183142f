namespace Timberline.Engine;

/// <summary>A registered template: a builder that makes a fresh object tree under the given parent.</summary>
public sealed class Template
{
    private readonly Func<EngineHost, SceneObject?, SceneObject> _build;

    internal Template(string name, Func<EngineHost, SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A fresh tree under <paramref name="parent"/>, or a root of the host's scene.</summary>
    public SceneObject Instantiate(EngineHost host, SceneObject? parent = null)
    {
        SceneObject root = _build(host, parent);
        if (parent != null && root.Parent != parent)
        {
            root.SetParent(parent);
        }

        return root;
    }
}
