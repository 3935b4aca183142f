/*
 * Checks how a UIGroup hides, shows and stops itself when Switch is called, and how
 * UpdateSceneStatus sets its visibility. A test adds a Probe to an object on the host, calls the
 * group, then compares the component state with what Probe's overrides recorded. xunit builds a
 * new test object per test, so the host and the counts start fresh, while the shared collection
 * keeps these tests from running in parallel with others in it.
 */
using Tessra.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class UIGroupTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hiding_adds_an_opacity_group_and_showing_restores_alpha_and_input()
    {
        var obj = new SceneObject(_host, "Part", isRect: true);
        var group = obj.AddComponent<Probe>();

        group.Switch(false);
        OpacityGroup opacity = obj.GetComponent<OpacityGroup>()!;
        // Switch(false) adds the missing opacity group and hides through it; the final true shows
        // that the object itself stays active.
        Assert.Equal((0f, false, false, false, true), (opacity.Alpha, opacity.Interactable, opacity.HitTesting, group.Enabled, obj.ActiveSelf));

        group.Switch(true);
        Assert.Equal((1f, true, true, true), (opacity.Alpha, opacity.Interactable, opacity.HitTesting, group.Enabled));
        Assert.Equal([false, true], group.Switches);
    }

    [Fact]
    public void Hiding_an_inactive_object_without_an_opacity_group_changes_only_the_enabled_state()
    {
        var obj = new SceneObject(_host, "Part", isRect: true);
        var group = obj.AddComponent<Probe>();
        obj.SetActive(false);

        group.Switch(false);

        Assert.Null(obj.GetComponent<OpacityGroup>());
        Assert.False(group.Enabled);
        Assert.False(obj.ActiveSelf);

        // Showing has to activate the object as well as enable the group, because it was inactive
        // before the hide.
        group.Switch(true);
        Assert.True(obj.ActiveSelf);
        Assert.True(group.Enabled);
    }

    [Fact]
    public void Hiding_stops_the_per_frame_update()
    {
        var obj = new SceneObject(_host, "Part", isRect: true);
        var group = obj.AddComponent<Probe>();
        _host.Tick(0.016f);
        _host.Tick(0.016f);
        group.Switch(false);
        _host.Tick(0.016f);
        // The two ticks before the switch are counted; the third finds the group disabled, so the
        // count stays at 2.
        Assert.Equal(2, group.Updates);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Scene_status_sets_visibility_and_calls_the_hook_when_visible(bool visible, int hooks)
    {
        var group = new SceneObject(_host, "Part").AddComponent<Probe>();
        group.UpdateSceneStatus(visible);
        Assert.Equal(visible, group.IsVisible());
        Assert.Equal(visible, group.IsCurrentScene);
        Assert.Equal(hooks, group.Visibles);
    }

    private sealed class Probe : UIGroup
    {
        public List<bool> Switches { get; } = [];

        public int Visibles { get; private set; }

        public int Updates { get; private set; }

        public bool IsCurrentScene => _isCurrentScene;

        protected internal override void Update() => Updates++;

        protected override void OnSwitch(bool active) => Switches.Add(active);

        protected override void OnVisible() => Visibles++;
    }
}
