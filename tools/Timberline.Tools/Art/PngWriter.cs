/*
 * Encodes an image as a minimal PNG: the signature, then one IHDR, one IDAT and one IEND chunk, in
 * the order the format demands. Write compresses all rows in memory first, because WriteChunk puts
 * the data length ahead of the data. Crc supplies the checksum that closes each chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Timberline.Tools;

/// <summary>Writes an 8-bit RGBA picture (rows stored bottom-up) as a PNG file, so painted art can be looked at.</summary>
internal static class PngWriter
{
    public static void Write(string path, RgbaImage image)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // Bit depth 8 and colour type 6, RGBA; the three bytes left at zero select deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner scope disposes the compressor before raw is read, since disposal writes the
        // last block and checksum; leaveOpen keeps raw usable.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter type, 0 for unfiltered. PNG rows run top-down,
                // so the source is read from its last row.
                zlib.WriteByte(0);
                zlib.Write(image.Pixels, (image.Height - 1 - y) * stride, stride);
            }
        }

        WriteChunk(file, "IDAT", raw.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum covers type and data but not the length; the running value passes through
        // both calls and is inverted only at the end.
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
