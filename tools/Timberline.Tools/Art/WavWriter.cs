/*
 * Builds the whole WAV in one byte array, a 44-byte header followed by little-endian samples, and
 * saves it in a single call.
 */
using System.Buffers.Binary;

namespace Timberline.Tools;

/// <summary>Writes a clip as a 16-bit mono WAV file, to listen to it or check it with other tools.</summary>
internal static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        byte[] file = new byte[44 + dataBytes];
        Span<byte> f = file;
        "RIFF"u8.CopyTo(f);
        // The RIFF size leaves out the first 8 bytes: 1000 samples make 2000 data bytes, a
        // 2044-byte file and 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(f[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], clip.SampleRate);
        // Bytes per second: one channel at two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], 16);
        "data"u8.CopyTo(f[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping first keeps loud samples from wrapping round in the cast; -1 becomes
            // -32767, mirroring 1 at 32767.
            short s = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(f[(44 + (i * 2))..], s);
        }

        File.WriteAllBytes(path, file);
    }
}
