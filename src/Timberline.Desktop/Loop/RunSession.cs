namespace Timberline.Desktop;

/// <summary>
/// What a run depends on besides its code: chance, the moment its clock starts, and its input. With a seed (or a
/// recording to replay, which brings its own) the run is frame-exact: one step of the frame rate per frame, the clock
/// moved by the frames, and nothing left to threads or real time, so that it can be done again exactly.
/// </summary>
internal sealed class RunSession : IDisposable
{
    private readonly InputRecording.Recorder? _recorder;

    private RunSession(int? seed, DateTime startUtc, TimeSpan localOffset, IInputSource input, InputRecording.Recorder? recorder)
    {
        Seed = seed;
        StartUtc = startUtc;
        LocalOffset = localOffset;
        Input = recorder ?? input;
        _recorder = recorder;
    }

    public int? Seed { get; }

    public bool FrameExact => Seed.HasValue;

    public DateTime StartUtc { get; }

    public TimeSpan LocalOffset { get; }

    public IInputSource Input { get; }

    public IClock Clock => FrameExact ? new ManualClock(StartUtc, LocalOffset) : new SystemClock();

    public static RunSession? Open(DesktopOptions options, out string error)
    {
        error = string.Empty;
        InputRecording? replay = null;
        if (options.ReplayPath is { } path)
        {
            replay = InputRecording.Read(path, out error);
            if (replay == null)
            {
                return null;
            }

            if (options.Seed is { } seed && seed != replay.Seed)
            {
                error = $"--seed {seed} differs from the recording's seed {replay.Seed}.";
                return null;
            }
        }

        // A recording is only worth keeping if it can be replayed: without a seed one is chosen and written down.
        int? runSeed = replay?.Seed ?? options.Seed ?? (options.RecordPath != null ? Environment.TickCount : null);
        DateTime start = replay?.StartUtc ?? DateTime.UtcNow;
        TimeSpan offset = replay?.LocalOffset ?? (DateTime.Now - DateTime.UtcNow);
        IInputSource input = replay?.Replay() ?? new RaylibInput();
        if (options.Presses.Count > 0)
        {
            input = new ScriptedKeys(input, options.Presses);
        }

        InputRecording.Recorder? recorder = null;
        if (options.RecordPath is { } record)
        {
            try
            {
                recorder = InputRecording.Record(record, input, runSeed!.Value, start, offset);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"--record: cannot write {record}: {e.Message}";
                return null;
            }
        }

        return new RunSession(runSeed, start, offset, input, recorder);
    }

    public void Dispose() => _recorder?.Dispose();
}
