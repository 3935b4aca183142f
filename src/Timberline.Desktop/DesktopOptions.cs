/*
 * Turns the program's argument list into one immutable record of settings, or into an error
 * message for the terminal. TryParse walks the arguments once: SplitInlineValue separates
 * "--name=value", a switch picks the option, and TakeValue or TakeInt fetches its value, moving
 * the loop's index on when that value is the next argument. Each accepted option replaces the
 * record with a changed copy, so a repeated option keeps its last value, while --press adds to a
 * list. The rule that ties --screenshot to --frames waits until after the loop, because options
 * may come in any order.
 */
using System.Globalization;

namespace Timberline.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// DesktopApp prints this on standard output for --help and on standard error after a parse
    /// error. It is plain text, not built from the switch in TryParse, so a new option has to be
    /// added in both places.
    /// </summary>
    public const string USAGE = """
        Usage: Timberline.Desktop [options]
          --data-dir DIR                 keep user data in DIR instead of the default folder
          --seed N                       fix chance (and run the clock from the frames) so a game can be replayed
          --screenshot FILE --frames N   save the picture after N frames (PNG) and exit
          --frames N                     run N frames and exit
          --autoplay                     let the built-in player make the moves (and pass the menus)
          --pause-every SECONDS          go to the background for a moment every few seconds (a test drill)
          --press KEY@FRAME              press a key in that frame, e.g. P@600 (repeatable; for scripted pictures)
          --record FILE                  write the session's input (with its seed and start) to FILE
          --replay FILE                  play a recorded session again, frame by frame, instead of the mouse and keys
          --log                          keep the game's log on the terminal in any build
          --write-icon FILE              write the program's icon (PNG) and exit, without a window
          --help                         show this text
        """;

    /// <summary>
    /// Null leaves the choice to DataFolder.DefaultRoot(). A given folder also holds the art cache,
    /// in its "cache" subfolder, and if it cannot be opened the program ends with EXIT_USAGE rather
    /// than EXIT_FAILED.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Null means no seed was given; zero and negative numbers are accepted as seeds, so no number
    /// could stand for "none".
    /// </summary>
    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the picture is saved and the program ends; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The game's log stays on in a release build too.</summary>
    public bool KeepLog { get; init; }

    /// <summary>Keys pressed by script: each in its frame (counted from 1).</summary>
    public IReadOnlyList<(Key Key, int Frame)> Presses { get; init; } = [];

    /// <summary>Where the session's input is written, for a replay.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recorded session to play again instead of the real input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Seconds between the drill's trips to the background; 0: no drill.</summary>
    public int PauseEvery { get; init; }

    /// <summary>
    /// Parsing goes on after --help, so a later bad option still makes TryParse fail and its error
    /// is shown instead.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Where to write the program's icon instead of running (for a package).</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Reads the options; an unknown option or a missing or malformed value is an error, never a guess.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            // SplitInlineValue may shorten this copy to the bare name; args[i] keeps the full text
            // for the unknown-option message.
            string arg = args[i];
            string? inlineValue = SplitInlineValue(ref arg);

            switch (arg)
            {
                case "--data-dir":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string dir, out error))
                    {
                        return false;
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, inlineValue, arg, int.MinValue, out int seed, out error))
                    {
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--write-icon":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string icon, out error))
                    {
                        return false;
                    }

                    options = options with { WriteIcon = icon };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string file, out error))
                    {
                        return false;
                    }

                    options = options with { ScreenshotPath = file };
                    break;
                case "--frames":
                    // The minimum of 1 keeps 0 free to mean that --frames was not given, which the
                    // check after the loop relies on.
                    if (!TakeInt(args, ref i, inlineValue, arg, 1, out int frames, out error))
                    {
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                // The guard sends "--autoplay=yes" to the default case, so a value on a plain
                // switch is an error instead of being dropped.
                case "--autoplay" when inlineValue == null:
                    options = options with { Autoplay = true };
                    break;
                case "--pause-every":
                    if (!TakeInt(args, ref i, inlineValue, arg, 1, out int every, out error))
                    {
                        return false;
                    }

                    options = options with { PauseEvery = every };
                    break;
                case "--press":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string press, out error))
                    {
                        return false;
                    }

                    if (!TryParsePress(press, out (Key, int) scripted))
                    {
                        error = $"--press needs KEY@FRAME with a key name and a frame of at least 1, not \"{press}\". Keys: {string.Join(", ", PressableKeyNames)}.";
                        return false;
                    }

                    options = options with { Presses = [.. options.Presses, scripted] };
                    break;
                case "--record":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string record, out error))
                    {
                        return false;
                    }

                    options = options with { RecordPath = record };
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, inlineValue, arg, out string replay, out error))
                    {
                        return false;
                    }

                    options = options with { ReplayPath = replay };
                    break;
                case "--log" when inlineValue == null:
                    options = options with { KeepLog = true };
                    break;
                case "--help" or "-h" when inlineValue == null:
                    options = options with { Help = true };
                    break;
                default:
                    error = $"Unknown option \"{args[i]}\".";
                    return false;
            }
        }

        if (options.ScreenshotPath != null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N: the number of frames to run before the picture is taken.";
            return false;
        }

        return true;
    }

    /// <summary>The names --press takes, as a person would type them.</summary>
    internal static IEnumerable<string> PressableKeyNames =>
        Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Concat(_keyAliases.Keys).Order(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Looked up before the enum's own names, without regard to case. PressableKeyNames includes
    /// these keys, so a new alias shows up in the --press error by itself.
    /// </summary>
    private static readonly Dictionary<string, Key> _keyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = Key.Enter,
        ["Esc"] = Key.Escape,
        ["Back"] = Key.Escape,
        ["Spacebar"] = Key.Space,
        ["LeftArrow"] = Key.Left,
        ["RightArrow"] = Key.Right,
        ["UpArrow"] = Key.Up,
        ["DownArrow"] = Key.Down,
        ["Del"] = Key.Delete,
        ["Pause"] = Key.P,
    };

    internal static bool TryParseKey(string name, out Key key)
    {
        name = name.Trim();
        if (_keyAliases.TryGetValue(name, out key))
        {
            return true;
        }

        // Enum.TryParse also takes numbers, so "5" could pass as whichever key has that value; the
        // int.TryParse test turns such text down. IsDefined rejects values that name no key. When
        // the result is false, key may still hold a value and must not be used.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    private static bool TryParsePress(string text, out (Key Key, int Frame) press)
    {
        press = default;
        int at = text.LastIndexOf('@');
        // The index is -1 without an "@" and 0 without a key name; both are refused. "P@600" gives
        // index 1, key text "P" and frame 600. NumberStyles.None allows digits only, so "P@+5"
        // fails, as does a number too large for an int.
        if (at <= 0
            || !TryParseKey(text[..at], out Key key)
            || !int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
            || frame < 1)
        {
            return false;
        }

        press = (key, frame);
        return true;
    }

    /// <summary>Splits "--name=value" into the name (left in <paramref name="arg"/>) and the value; null without one.</summary>
    internal static string? SplitInlineValue(ref string arg)
    {
        // The first "=" splits, so a value may contain more of them. With "--seed=7" eq is 6, arg
        // becomes "--seed" and "7" is returned. "--=7" has no name (eq is 2), so it stays whole
        // and ends as an unknown option.
        int eq = arg.IndexOf('=', StringComparison.Ordinal);
        if (!arg.StartsWith("--", StringComparison.Ordinal) || eq <= 2)
        {
            return null;
        }

        string value = arg[(eq + 1)..];
        arg = arg[..eq];
        return value;
    }

    internal static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inlineValue, string name, out string value, out string error)
    {
        error = string.Empty;
        // An inline value wins, even an empty one: "--seed=" leads to the error below without a
        // look at the next argument. Otherwise the next argument is taken unless it starts with
        // "--", so "--record --log" reports a missing value, while "--seed -5" works. The ++i
        // moves the caller's loop past the argument taken.
        value = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : string.Empty);
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value.";
            return false;
        }

        return true;
    }

    internal static bool TakeInt(IReadOnlyList<string> args, ref int i, string? inlineValue, string name, int min, out int value, out string error)
    {
        value = 0;
        if (!TakeValue(args, ref i, inlineValue, name, out string text, out error))
        {
            return false;
        }

        // The invariant culture keeps the accepted text the same on every machine; "1e3", "1,000"
        // and numbers outside the int range are refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min > int.MinValue ? $"{name} needs a whole number of at least {min}, not \"{text}\"." : $"{name} needs a whole number, not \"{text}\".";
            return false;
        }

        return true;
    }
}
