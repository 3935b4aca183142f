using System.Text;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The ways a file on disk goes bad: cut short by a crash or a full disk, a flipped bit, emptied, zeroed by a file
/// system that lost the data but kept the length, overwritten with something else, grown without end, or nested
/// deeper than any reader should follow. Each is a pure function of the good bytes and a fixed seed.
/// </summary>
internal static class Corruption
{
    public const string TRUNCATED = "truncated";
    public const string BIT_FLIPPED = "bit-flipped";
    public const string EMPTY = "empty";
    public const string NUL_FILLED = "NUL-filled";
    public const string GARBAGE = "garbage";
    public const string HUGE = "huge";
    public const string DEEP = "deeply nested";

    /// <summary>Bigger than anything the game writes by far, small enough for a test.</summary>
    public const int HUGE_BYTES = 16 << 20;

    public static readonly string[] Kinds = [TRUNCATED, BIT_FLIPPED, EMPTY, NUL_FILLED, GARBAGE, HUGE, DEEP];

    // Made once for the run: every file gets the same megabytes.
    private static readonly Lazy<byte[]> _noise = new(() => RandomBytes(HUGE_BYTES, seed: 13));
    private static readonly Lazy<byte[]> _repeatedLine = new(() => Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":1}\n", HUGE_BYTES / 8))));

    /// <summary>The damaged versions of <paramref name="good"/> for one kind, each with a label for messages.</summary>
    public static IEnumerable<(string Label, byte[] Bytes)> Apply(string kind, byte[] good)
    {
        switch (kind)
        {
            case TRUNCATED:
                foreach (int length in new[] { 1, good.Length / 3, good.Length / 2, good.Length - 2, good.Length - 1 }.Distinct())
                {
                    yield return ($"cut to {length} of {good.Length} bytes", good[..length]);
                }

                break;

            case BIT_FLIPPED:
                var random = new Random(good.Length);
                for (int i = 0; i < 24; i++)
                {
                    int at = random.Next(good.Length);
                    int bit = random.Next(8);
                    byte[] flipped = (byte[])good.Clone();
                    flipped[at] ^= (byte)(1 << bit);
                    yield return ($"bit {bit} of byte {at} flipped", flipped);
                }

                break;

            case EMPTY:
                yield return ("no bytes", []);
                break;

            case NUL_FILLED:
                yield return ($"{good.Length} NUL bytes", new byte[good.Length]);
                break;

            case GARBAGE:
                yield return ("random bytes", RandomBytes(4096, seed: 11));
                yield return ("printable noise", Encoding.ASCII.GetBytes(new string(RandomBytes(4096, seed: 12).Select(b => (char)(' ' + (b % 95))).ToArray())));
                yield return ("another format", "<?xml version=\"1.0\"?><settings><x>1</x></settings>"u8.ToArray());
                break;

            case HUGE:
                yield return ("the good bytes, then megabytes of noise", [.. good, .. _noise.Value]);
                yield return ("megabytes of one repeated line", _repeatedLine.Value);
                break;

            case DEEP:
                yield return ("a million open brackets", Encoding.ASCII.GetBytes(new string('[', 1_000_000)));
                yield return ("objects nested 10 000 deep", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 10_000)) + "1" + new string('}', 10_000)));
                break;

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Whether the kind can leave a file that still reads as a different but well-formed record.</summary>
    public static bool MayStayWellFormed(string kind) => kind is TRUNCATED or BIT_FLIPPED;

    private static byte[] RandomBytes(int count, int seed)
    {
        byte[] bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
