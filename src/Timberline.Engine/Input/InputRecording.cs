using System.Globalization;
using System.Numerics;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// A session's input as text, one line a frame, with what else a replay needs to come out the same: the seed of
/// chance and the moment the clock started. With them, a run on the engine's frame clock does again exactly what it
/// did. Lines after the header:
/// <code>
/// X Y FLAGS HELD PRESSED [TEXT]     pointer in window pixels; flags 1 held, 2 pressed, 4 released;
///                                   held and pressed keys as bit masks of Key; typed text as UTF-16 hex
/// </code>
/// </summary>
public sealed class InputRecording
{
    public const string MAGIC = "timberline-input 1";

    private static readonly Key[] _keys = Enum.GetValues<Key>();

    private readonly List<string> _frames;

    private InputRecording(int seed, DateTime startUtc, TimeSpan localOffset, List<string> frames)
    {
        Seed = seed;
        StartUtc = startUtc;
        LocalOffset = localOffset;
        _frames = frames;
    }

    public int Seed { get; }

    /// <summary>When the clock started, UTC.</summary>
    public DateTime StartUtc { get; }

    /// <summary>Local time minus UTC when the session was recorded.</summary>
    public TimeSpan LocalOffset { get; }

    public int FrameCount => _frames.Count;

    /// <summary>Reads a recording; null, with the reason, when the file is missing or not one.</summary>
    public static InputRecording? Read(string path, out string error)
    {
        error = string.Empty;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }

        if (lines.Length < 4 || lines[0] != MAGIC
            || !TryField(lines[1], "seed", out long seed) || seed is < int.MinValue or > int.MaxValue
            || !TryField(lines[2], "start", out long startMs)
            || !TryField(lines[3], "offset", out long offsetMinutes))
        {
            error = $"{path} is not an input recording";
            return null;
        }

        DateTime start;
        try
        {
            start = DateTime.UnixEpoch.AddMilliseconds(startMs);
        }
        catch (ArgumentOutOfRangeException)
        {
            error = $"{path} has a start time out of range";
            return null;
        }

        return new InputRecording((int)seed, start, TimeSpan.FromMinutes(Math.Clamp(offsetMinutes, -24 * 60, 24 * 60)), [.. lines.Skip(4)]);
    }

    /// <summary>An input source that plays the recording back, frame by frame; after its last frame nothing is touched.</summary>
    public IInputSource Replay() => new Player(_frames);

    /// <summary>Wraps <paramref name="inner"/> and writes every frame it reports to <paramref name="path"/>; disposing it closes the file.</summary>
    public static Recorder Record(string path, IInputSource inner, int seed, DateTime startUtc, TimeSpan localOffset)
    {
        var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        writer.WriteLine(MAGIC);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {(long)(startUtc - DateTime.UnixEpoch).TotalMilliseconds}"));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"offset {(long)localOffset.TotalMinutes}"));
        return new Recorder(writer, inner);
    }

    private static bool TryField(string line, string name, out long value)
    {
        value = 0;
        return line.StartsWith(name + " ", StringComparison.Ordinal)
            && long.TryParse(line.AsSpan(name.Length + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Reports what the inner source does and writes it down.</summary>
    public sealed class Recorder : IInputSource, IDisposable
    {
        private readonly StreamWriter _writer;
        private readonly IInputSource _inner;
        private readonly StringBuilder _line = new();

        internal Recorder(StreamWriter writer, IInputSource inner)
        {
            _writer = writer;
            _inner = inner;
        }

        public void Poll(InputState state)
        {
            _inner.Poll(state);
            _line.Clear();
            int flags = (state.PointerHeld ? 1 : 0) | (state.PointerPressed ? 2 : 0) | (state.PointerReleased ? 4 : 0);
            int held = 0;
            int pressed = 0;
            foreach (Key key in _keys)
            {
                held |= state.IsHeld(key) ? 1 << (int)key : 0;
                pressed |= state.WasPressed(key) ? 1 << (int)key : 0;
            }

            _line.Append(CultureInfo.InvariantCulture, $"{state.PointerPosition.X:R} {state.PointerPosition.Y:R} {flags} {held} {pressed}");
            if (state.TypedText.Length > 0)
            {
                _line.Append(' ');
                foreach (char c in state.TypedText)
                {
                    _line.Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                }
            }

            _writer.WriteLine(_line);
        }

        public void Dispose() => _writer.Dispose();
    }

    private sealed class Player : IInputSource
    {
        private readonly List<string> _frames;
        private int _next;

        public Player(List<string> frames)
        {
            _frames = frames;
        }

        public void Poll(InputState state)
        {
            if (_next >= _frames.Count)
            {
                return;
            }

            string[] parts = _frames[_next++].Split(' ');
            if (parts.Length < 5
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out int flags)
                || !int.TryParse(parts[3], CultureInfo.InvariantCulture, out int held)
                || !int.TryParse(parts[4], CultureInfo.InvariantCulture, out int pressed))
            {
                Log.Warning($"[Input] Replay frame {_next} does not read; it is left out");
                return;
            }

            state.PointerPosition = new Vector2(x, y);
            state.PointerHeld = (flags & 1) != 0;
            state.PointerPressed = (flags & 2) != 0;
            state.PointerReleased = (flags & 4) != 0;
            foreach (Key key in _keys)
            {
                int bit = 1 << (int)key;
                if ((held & bit) != 0)
                {
                    bool wasHeld = state.IsHeld(key);
                    state.KeyDown(key);
                    if (wasHeld && (pressed & bit) != 0)
                    {
                        state.KeyRepeat(key);
                    }
                }
                else
                {
                    state.KeyUp(key);
                }
            }

            string typed = parts.Length > 5 ? parts[5] : string.Empty;
            for (int i = 0; i + 4 <= typed.Length; i += 4)
            {
                if (int.TryParse(typed.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int c))
                {
                    state.AddTypedChar((char)c);
                }
            }
        }
    }
}
