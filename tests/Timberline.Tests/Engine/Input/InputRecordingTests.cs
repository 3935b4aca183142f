using System.Numerics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Engine.Input;

public sealed class InputRecordingTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void ARecordedSessionPlaysBackFrameByFrameWithItsSeedAndStart()
    {
        var live = new HeadlessInput();
        live.Drag(new Vector2(100.5f, 200.25f), new Vector2(400f, 210f), steps: 4);
        live.NextFrame();
        live.HoldKey(Key.Right);
        live.NextFrame();
        live.NextFrame();
        live.ReleaseKey(Key.Right);
        live.PressKey(Key.Space);
        live.TypeText("fé🌲");
        string path = _temp.File("session.rec");
        var start = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        List<string> seen;
        using (InputRecording.Recorder recorder = InputRecording.Record(path, live, seed: -42, start, TimeSpan.FromHours(2)))
        {
            seen = Frames(recorder, 12);
        }

        InputRecording? replay = InputRecording.Read(path, out string error);

        Assert.True(replay != null, error);
        Assert.Equal((-42, start, TimeSpan.FromHours(2), 12), (replay.Seed, replay.StartUtc, replay.LocalOffset, replay.FrameCount));
        Assert.Equal(seen, Frames(replay.Replay(), 12));
        Assert.Contains(seen, f => f.Contains("Right held", StringComparison.Ordinal));
        Assert.Contains(seen, f => f.EndsWith("fé🌲", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("timberline-input 1\nseed x\nstart 0\noffset 0\n")]
    [InlineData("some other file\nseed 1\nstart 0\noffset 0\n")]
    public void AFileThatIsNotARecordingIsRefused(string text)
    {
        string path = _temp.File("other.rec");
        File.WriteAllText(path, text);

        Assert.Null(InputRecording.Read(path, out string error));
        Assert.NotEmpty(error);
        Assert.Null(InputRecording.Read(_temp.File("missing.rec"), out error));
        Assert.NotEmpty(error);
    }

    // What each frame's state shows, as text, polled from the source as the host would.
    private static List<string> Frames(IInputSource source, int count)
    {
        var state = new InputState();
        var frames = new List<string>();
        for (int i = 0; i < count; i++)
        {
            state.BeginFrame();
            source.Poll(state);
            string keys = string.Join(",", Enum.GetValues<Key>().Where(state.IsHeld).Select(k => $"{k} held")
                .Concat(Enum.GetValues<Key>().Where(state.WasPressed).Select(k => $"{k} pressed"))
                .Concat(Enum.GetValues<Key>().Where(state.WasReleased).Select(k => $"{k} released")));
            frames.Add($"{state.PointerPosition} {state.PointerHeld} {state.PointerPressed} {state.PointerReleased} {keys} {state.TypedText}");
        }

        return frames;
    }
}
