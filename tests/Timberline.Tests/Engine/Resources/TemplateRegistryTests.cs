/*
 * Checks that templates registered under a name are built into new object trees on request, and
 * what happens for an unknown name or a load in the background. The constructor registers two
 * builders, one that passes the parent on and one that ignores it, and the tests instantiate them
 * in a host of their own, which is disposed after each test.
 */
namespace Timberline.Tests.Engine.Resources;

public sealed class TemplateRegistryTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly TemplateRegistry _templates = new();

    public TemplateRegistryTests()
    {
        _templates.Register("UI/Dialog", (host, parent) =>
        {
            var root = new SceneObject(host, "Dialog", isRect: true, parent: parent);
            _ = new SceneObject("Title", root, isRect: true);
            return root;
        });

        // A builder that ignores the parent: the registry still puts the tree where it was asked.
        _templates.Register("Effects/Spark", (host, _) => new SceneObject(host, "Spark"));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("UI/Dialog", "Dialog")]
    [InlineData("Effects/Spark", "Spark")]
    public void EveryInstanceIsAFreshTreeUnderTheParent(string name, string rootName)
    {
        var parent = new SceneObject(_host, "Layer", isRect: true);

        SceneObject first = _templates.Instantiate(_host, name, parent);
        SceneObject second = _templates.Instantiate(_host, name, parent);

        Assert.NotSame(first, second);
        Assert.Equal(rootName, first.Name);
        Assert.Same(parent, first.Parent);
        // Both instances hang under the parent in the order they were made, also for the builder
        // that ignores the parent.
        Assert.Equal([first, second], parent.Children);
        // Destroying one instance must leave the other alone, which would fail if the two shared a
        // tree.
        first.DestroyImmediate();
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void WithoutAParentTheInstanceIsASceneRoot()
    {
        SceneObject dialog = _templates.Instantiate(_host, "UI/Dialog", null);

        Assert.Null(dialog.Parent);
        Assert.Contains(dialog, _host.Roots);
        Assert.NotNull(dialog.Find("Title"));
    }

    [Fact]
    public void AnUnknownNameFailsClearly()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _templates.Instantiate(_host, "UI/Missing", null));

        Assert.Contains("\"UI/Missing\"", e.Message, StringComparison.Ordinal);
        // TryLoad answers an unknown name with null, where Instantiate throws.
        Assert.Null(_templates.TryLoad("UI/Missing"));
        // The failed call leaves no half-built object behind in the host.
        Assert.Empty(_host.Roots);
    }

    [Fact]
    public void ABackgroundLoadIsDoneOnTheNextFrame()
    {
        TemplateLoad load = _templates.LoadAsync("UI/Dialog", _host.Time);

        Assert.False(load.IsDone);
        Assert.Null(load.Template);
        // The load is tied to the host's clock, so it takes a tick to finish it; until then there
        // is no template to read.
        _host.Tick(0.016f);
        Assert.True(load.IsDone);
        Assert.Equal("UI/Dialog", load.Template!.Name);
    }
}
