/*
 * Runs the gallery showcase headlessly through one whole round and checks the order of its phases,
 * the UI stacks seen on the way, and that nothing was logged as a warning or an error. A second
 * test looks at the first screen alone, while its number is still counting. Both drive the frames
 * by hand on a HeadlessGame that each test gets anew.
 */
using Tessra.Common;
using Tessra.Common.UI;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class GalleryShowcaseTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_showcase_goes_through_every_piece_and_comes_back_without_a_fault()
    {
        using LogCapture log = Log.Capture();
        GalleryShowcase showcase = GalleryShowcase.Open(_game.Host);
        UIManager ui = UIManager.Instance!;
        var phases = new List<string>();
        var stacks = new HashSet<string>();
        bool fadeDrawn = false;
        // The cap of 60 * 20 = 1200 frames ends the loop if the round never completes; the
        // assertion on Rounds then fails.
        for (int frame = 0; frame < 60 * 20 && showcase.Rounds == 0; frame++)
        {
            _game.RunFrame();
            // Only a change is recorded, so a phase of many frames is one entry, yet "second" and
            // "fade" can come up again later.
            if (phases.Count == 0 || phases[^1] != showcase.Phase)
            {
                phases.Add(showcase.Phase);
            }

            stacks.Add(Stack(ui));
            fadeDrawn |= Director().IsRunningTransition() && _game.Backend.LastFrame.Quads > 0;
        }

        Assert.Equal(1, showcase.Rounds);
        Assert.Equal(["first", "dialog", "fade", "second", "popup", "second", "fade", "first"], phases);
        Assert.Contains("GalleryDialog | [GalleryFirst]", stacks);
        Assert.Contains("GallerySecond,GalleryPopup", stacks);
        Assert.Contains("GallerySecond", stacks);
        Assert.Equal("GalleryFirst", Stack(ui));
        Assert.True(fadeDrawn);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_first_screen_shows_every_curve_and_its_numbers_from_one_atlas()
    {
        GalleryShowcase showcase = GalleryShowcase.Open(_game.Host);
        _game.RunFrames(30);

        SceneObject first = UIManager.Instance!.GetLoadedUI(GalleryTemplates.FIRST)!;
        Assert.Equal(GalleryTemplates.PlottedCurves.Count, first.Children.Count(c => c.Name.StartsWith("Curve", StringComparison.Ordinal)));
        Assert.Equal(32, GalleryTemplates.PlottedCurves.Count);
        Assert.Single(showcase.Art!.Atlas.Pages);

        var score = first.Find("Panel/Score")!.GetComponent<NumberRunText>()!;
        // Thirty frames in, the count must be caught on its way: past zero and still running.
        Assert.InRange(score.CurrentValue, 1, 12_345);
        Assert.True(score.IsRunning);
    }

    private static SceneDirector Director() => SceneDirector.Instance!;

    private static string Stack(UIManager ui)
    {
        var groups = new List<string>();
        // Goes from the top group down through HiddenData, so "GalleryDialog | [GalleryFirst]" is
        // the dialog over a first screen whose entry has a HiddenCanvas.
        for (UIVisibleData? g = ui.VisibleUIs[0]; g != null; g = g.HiddenData)
        {
            groups.Add(string.Join(",", g.ActiveControllers.Select(e => e.HiddenCanvas != null ? $"[{e.Controller.SceneObject.Name}]" : e.Controller.SceneObject.Name)));
        }

        return string.Join(" | ", groups);
    }
}
