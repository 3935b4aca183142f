/*
 * Turns the bare program's arguments into an immutable record of settings. Parse folds them from
 * left to right into copies of a default record, so a repeated option keeps its last value, and
 * then checks that just one drawing source was chosen. A failure comes back as null with a
 * message, which the program prints with USAGE before it exits with code 2.
 */
using System.Globalization;

namespace Timberline.BareRaylib;

/// <summary>The command line: what to draw, the window, the frames, the frame cap and where the report goes.</summary>
internal sealed record BareOptions
{
    public const string USAGE = """
        Usage: Timberline.BareRaylib (--clear | --script FILE) [options]
          --clear             only clear the window each frame
          --script FILE       draw one frame's quads and texts, saved by the game, every frame
          --size WxH          the window's size (default 489x870, or the script's)
          --frames N          frames to run (default 700)
          --uncapped          no frame cap (default 60 frames a second)
          --still             draw the frame once, then again only every 0.5 s (as the game redraws a still
                              screen); in between only poll input and keep the frame rate
          --draw-every N      draw one frame in N (as often as the game drew an animation that moves in steps);
                              in between only poll input and keep the frame rate
          --report FILE       write the frame report there
        """;

    public bool Clear { get; init; }

    public string? Script { get; init; }

    /// <summary>
    /// Stays 0 without --size; the program takes only a size above 0 from here and otherwise the
    /// script's, or 489x870.
    /// </summary>
    public int Width { get; init; }

    public int Height { get; init; }

    public int Frames { get; init; } = 700;

    public bool Uncapped { get; init; }

    /// <summary>
    /// Wins over DrawEvery, which the frame loop reads only when this is false.
    /// </summary>
    public bool Still { get; init; }

    /// <summary>
    /// The divisor in the loop's i % DrawEvery, so it must be at least 1; with 3, frames 0, 3 and 6
    /// are drawn.
    /// </summary>
    public int DrawEvery { get; init; } = 1;

    public string? Report { get; init; }

    public static BareOptions? Parse(string[] args, out string error)
    {
        var options = new BareOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            // Null at the last argument, so an option that needs a value fails its guard there and
            // falls to the default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--clear":
                    options = options with { Clear = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--still":
                    options = options with { Still = true };
                    break;
                case "--script" when value != null:
                    options = options with { Script = value };
                    // Steps over the value, which the loop would otherwise read as an option.
                    i++;
                    break;
                case "--report" when value != null:
                    options = options with { Report = value };
                    i++;
                    break;
                case "--draw-every" when int.TryParse(value, CultureInfo.InvariantCulture, out int every) && every > 0:
                    options = options with { DrawEvery = every };
                    i++;
                    break;
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out int frames) && frames > 0:
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--size" when TryParseSize(value, out int width, out int height):
                    options = options with { Width = width, Height = height };
                    i++;
                    break;
                // Also reached by a known option whose guard failed: "--frames 0" is reported as
                // "--frames".
                default:
                    error = $"Unknown option or bad value: \"{args[i]}\".";
                    return null;
            }
        }

        // The two sides are equal when neither source was given (false == false) or both were
        // (true == true).
        if (options.Clear == (options.Script != null))
        {
            error = "Give one of --clear and --script FILE.";
            return null;
        }

        return options;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Set first because the && chain can stop before either TryParse assigns its out value.
        width = height = 0;
        // Only a lower-case x splits: "640x480" gives two parts, "640" one and "1x2x3" three, and
        // the last two are refused.
        string[] parts = (text ?? string.Empty).Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) && width > 0
            && int.TryParse(parts[1], CultureInfo.InvariantCulture, out height) && height > 0;
    }
}
