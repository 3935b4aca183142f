/*
 * Turns the settings table into one checksummed byte array and back. Serialize measures the
 * payload, fills an array of exactly that size and hashes the payload last. TryParse checks tag,
 * length and hash in that order, and only then walks the entries, with the helpers moving a shared
 * cursor by reference. The measuring, writing and reading passes must agree on one layout: a
 * little-endian entry count, then for each entry a kind byte, the key and the value.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// The settings file's bytes: a magic tag, the payload length, the payload, and the payload's SHA-256. Strings are
/// stored as raw UTF-16 code units so every string comes back exactly, even one that is not valid Unicode. Any
/// truncation, bit flip or foreign content fails the length or the hash and the file is rejected as a whole.
/// </summary>
internal static class SettingsFile
{
    private const int HASH_SIZE = 32;
    /// <summary>
    /// Eight tag bytes and the four-byte payload length; the literal 8 used as an offset below
    /// depends on this split.
    /// </summary>
    private const int HEADER_SIZE = 12;
    private static readonly byte[] _magic = "TLSTORE1"u8.ToArray();

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingsValue> values)
    {
        // Starts at 4 for the entry count. One Int under "ab" gives 4 + 1 + 8 + 4 = 17, so the
        // file is 12 + 17 + 32 = 61 bytes.
        int payloadSize = 4;
        foreach (KeyValuePair<string, SettingsValue> pair in values)
        {
            payloadSize += 1 + StringSize(pair.Key) + pair.Value.Kind switch
            {
                SettingsValueKind.String => StringSize(pair.Value.String ?? string.Empty),
                _ => 4,
            };
        }

        byte[] bytes = new byte[HEADER_SIZE + payloadSize + HASH_SIZE];
        _magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), payloadSize);
        Span<byte> payload = bytes.AsSpan(HEADER_SIZE, payloadSize);
        int at = 0;
        WriteInt(payload, ref at, values.Count);
        foreach (KeyValuePair<string, SettingsValue> pair in values)
        {
            payload[at++] = (byte)pair.Value.Kind;
            WriteString(payload, ref at, pair.Key);
            switch (pair.Value.Kind)
            {
                case SettingsValueKind.Int:
                    WriteInt(payload, ref at, pair.Value.Int);
                    break;
                case SettingsValueKind.Float:
                    // The float's bit pattern is stored, not a rounded number, so it comes back
                    // exactly.
                    WriteInt(payload, ref at, BitConverter.SingleToInt32Bits(pair.Value.Float));
                    break;
                default:
                    WriteString(payload, ref at, pair.Value.String ?? string.Empty);
                    break;
            }
        }

        // The hash covers the payload only, so it must come after the last entry is written; the
        // header is checked by comparison instead.
        SHA256.HashData(payload, bytes.AsSpan(HEADER_SIZE + payloadSize));
        return bytes;
    }

    /// <summary>
    /// On false, values may already hold the entries read before the fault, so use it only when the
    /// result is true.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out List<KeyValuePair<string, SettingsValue>> values, out string error)
    {
        values = [];
        // The smallest file is an empty table, 12 + 4 + 32 = 48 bytes. The length test comes first
        // so that the slices after it stay in range.
        if (bytes.Length < HEADER_SIZE + 4 + HASH_SIZE || !bytes[..8].SequenceEqual(_magic))
        {
            error = "not a settings file";
            return false;
        }

        int payloadSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        // An exact match rejects cut-off and extended files alike, and a negative length fails the
        // first test; the slices below rely on both.
        if (payloadSize < 4 || payloadSize != bytes.Length - HEADER_SIZE - HASH_SIZE)
        {
            error = "wrong length";
            return false;
        }

        ReadOnlySpan<byte> payload = bytes.Slice(HEADER_SIZE, payloadSize);
        Span<byte> hash = stackalloc byte[HASH_SIZE];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(bytes[(HEADER_SIZE + payloadSize)..]))
        {
            error = "checksum mismatch";
            return false;
        }

        // The hash matched, so what follows was written by us; the checks only guard against our own bugs.
        int at = 0;
        // The count is not used to reserve memory; one that is too high runs out of payload and
        // fails inside the loop.
        if (!TryReadInt(payload, ref at, out int count) || count < 0)
        {
            error = "bad entry count";
            return false;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // The kinds run from 0 to 2 without gaps, so one comparison with the highest rejects
            // an unknown byte.
            if (at >= payload.Length || payload[at] > (byte)SettingsValueKind.String)
            {
                error = "bad entry kind";
                return false;
            }

            var kind = (SettingsValueKind)payload[at++];
            // A repeated key is refused, since a dictionary cannot have produced it.
            if (!TryReadString(payload, ref at, out string key) || !seen.Add(key))
            {
                error = "bad key";
                return false;
            }

            SettingsValue value;
            if (kind == SettingsValueKind.String)
            {
                if (!TryReadString(payload, ref at, out string text))
                {
                    error = "bad string value";
                    return false;
                }

                value = SettingsValue.Of(text);
            }
            else
            {
                if (!TryReadInt(payload, ref at, out int raw))
                {
                    error = "bad number value";
                    return false;
                }

                value = kind == SettingsValueKind.Int ? SettingsValue.Of(raw) : SettingsValue.Of(BitConverter.Int32BitsToSingle(raw));
            }

            values.Add(new KeyValuePair<string, SettingsValue>(key, value));
        }

        // A count lower than the entries present would leave bytes unread here.
        if (at != payload.Length)
        {
            error = "trailing bytes";
            return false;
        }

        error = string.Empty;
        return true;
    }

    /// <summary>
    /// The prefix counts UTF-16 code units, not bytes: "ab" has prefix 2 and takes 4 + 4 = 8 bytes.
    /// </summary>
    private static int StringSize(string s) => 4 + (2 * s.Length);

    private static void WriteInt(Span<byte> to, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to[at..], value);
        at += 4;
    }

    private static void WriteString(Span<byte> to, ref int at, string s)
    {
        WriteInt(to, ref at, s.Length);
        foreach (char c in s)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(to[at..], c);
            at += 2;
        }
    }

    private static bool TryReadInt(ReadOnlySpan<byte> from, ref int at, out int value)
    {
        value = 0;
        // On failure the cursor stays where it was.
        if (from.Length - at < 4)
        {
            return false;
        }

        value = BinaryPrimitives.ReadInt32LittleEndian(from[at..]);
        at += 4;
        return true;
    }

    private static bool TryReadString(ReadOnlySpan<byte> from, ref int at, out string value)
    {
        value = string.Empty;
        // Halving the bytes left, rather than doubling the length, avoids overflow: 1,073,741,824
        // doubled would turn negative and pass. The test also bounds the builder's capacity.
        if (!TryReadInt(from, ref at, out int length) || length < 0 || length > (from.Length - at) / 2)
        {
            return false;
        }

        var builder = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            builder.Append((char)BinaryPrimitives.ReadUInt16LittleEndian(from[at..]));
            at += 2;
        }

        value = builder.ToString();
        return true;
    }
}
