namespace Timberline.Engine;

/// <summary>A registered template: a builder that makes a fresh object tree under the given parent.</summary>
public sealed class Template
{
    private readonly Func<SceneObject?, SceneObject> _build;

    internal Template(string name, Func<SceneObject?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        SceneObject root = _build(parent);
        if (parent != null && root.Parent != parent)
        {
            root.SetParent(parent);
        }

        return root;
    }
}
