using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class LifecycleWatcherTests
{
    // Each step is what the window reports in one frame: M minimised, F focused, "-" neither, "MF" both.
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        { "steady focus tells nothing", ["F", "F", "F"], [] },
        { "never focused (a bare virtual display)", ["-", "-", "-"], [] },
        { "focus lost and back", ["F", "-", "-", "F"], ["focus False", "pause True", "focus True", "pause False"] },
        { "minimised and restored", ["F", "M", "M", "F"], ["focus False", "pause True", "focus True", "pause False"] },
        { "minimised keeping focus", ["F", "MF", "F"], ["pause True", "pause False"] },
        { "focus lost, then minimised, then back", ["F", "-", "M", "F"], ["focus False", "pause True", "focus True", "pause False"] },
        { "minimised before ever having focus", ["-", "M", "-"], ["pause True", "pause False"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TellsTheAppLikeAPhoneGoingToTheBackground(string because, string[] frames, string[] expected)
    {
        var app = new AppService();
        var told = new List<string>();
        app.FocusChanged += f => told.Add($"focus {f}");
        app.Paused += p => told.Add($"pause {p}");
        var watcher = new LifecycleWatcher(app);

        foreach (string frame in frames)
        {
            // The loop looks twice a frame, before and after the window may block; the second look must add nothing.
            watcher.Observe(frame.Contains('M'), frame.Contains('F'));
            watcher.Observe(frame.Contains('M'), frame.Contains('F'));
        }

        Assert.True(expected.SequenceEqual(told), $"{because}: {string.Join(", ", told)}");
    }
}
