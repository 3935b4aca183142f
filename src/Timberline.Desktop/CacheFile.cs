using System.Security.Cryptography;
using System.Text;

namespace Timberline.Desktop;

/// <summary>
/// One file of the user's cache folder: a magic word, the key of what made it, a body, and a checksum of all of it.
/// It is written beside and renamed into place, streamed, not pushed to the disk: a cache lost in a power cut is only
/// made again, and the checksum tells a torn file. It is read only when it is a plain file of a sane size
/// whose checksum holds, and its body is read straight from the file into what it describes, with no copy of the
/// whole file in memory. A stale file (another key) is passed over quietly, a damaged one with a warning.
/// </summary>
internal sealed class CacheFile
{
    private const int HASH_BYTES = 32;
    private static readonly byte[] _magic = "TLCACHE\0"u8.ToArray();

    private readonly string _what;
    private readonly long _maxBytes;

    /// <param name="what">What the file holds, for the log ("art cache").</param>
    public CacheFile(string path, string what, long maxBytes)
    {
        Path = path;
        _what = what;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>What <paramref name="read"/> makes of the body, or null when the file is missing, stale or damaged.</summary>
    public T? Read<T>(string key, Func<BinaryReader, T> read)
        where T : class
    {
        try
        {
            using FileStream? stream = OpenPlainFile();
            if (stream == null)
            {
                return null;
            }

            if (!HasMagic(stream) || !ChecksumHolds(stream))
            {
                Log.Warning($"[Desktop] The {_what} {Path} is damaged; making it anew");
                return null;
            }

            stream.Position = _magic.Length;
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (reader.ReadString() != key)
            {
                Log.Info($"[Desktop] The {_what} was made by other code or for other sizes; making it anew");
                return null;
            }

            return read(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or UnauthorizedAccessException or ArgumentException or FormatException
            or OverflowException or InvalidOperationException or OutOfMemoryException)
        {
            Log.Warning($"[Desktop] The {_what} {Path} is damaged or unreadable ({e.Message}); making it anew");
            return null;
        }
    }

    /// <summary>Writes the file anew; a failure is logged, and the game goes on without it.</summary>
    public void Write(string key, Action<BinaryWriter> write)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            string temp = Path + AtomicFile.TEMP_SUFFIX;
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var hashed = new HashingStream(file))
            {
                using (var writer = new BinaryWriter(hashed, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(_magic);
                    writer.Write(key);
                    write(writer);
                }

                file.Write(hashed.Hash());
            }

            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Desktop] Could not write the {_what} {Path}: {e.Message}");
        }
    }

    /// <summary>A count read from the file, refused when it is beyond what the file can sensibly hold.</summary>
    public static int Count(BinaryReader reader, int max)
    {
        int count = reader.ReadInt32();
        return count >= 0 && count <= max ? count : throw new FormatException($"a count of {count}");
    }

    /// <summary>Exactly <paramref name="length"/> bytes, or the file was cut short.</summary>
    public static byte[] Bytes(BinaryReader reader, int length)
    {
        byte[] bytes = GC.AllocateUninitializedArray<byte>(length);
        reader.BaseStream.ReadExactly(bytes);
        return bytes;
    }

    // Only a plain file of a sane size is opened: a link, a FIFO or a device (which report no size) is not.
    private FileStream? OpenPlainFile()
    {
        var info = new FileInfo(Path);
        if (!info.Exists)
        {
            return null;
        }

        if (info.LinkTarget != null || info.Length <= _magic.Length + HASH_BYTES || info.Length > _maxBytes)
        {
            Log.Warning($"[Desktop] The {_what} {Path} is not a cache file; making it anew");
            return null;
        }

        var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
        if (stream.Length != info.Length)
        {
            stream.Dispose();
            return null;
        }

        return stream;
    }

    /// <summary>
    /// Writes through to the file and hashes what passes, a block at a time as it comes: a cryptographic stream would
    /// rent a buffer as big as each write (an atlas page) from the shared pool, which keeps it for good.
    /// </summary>
    private sealed class HashingStream : Stream
    {
        private readonly Stream _inner;
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public HashingStream(Stream inner)
        {
            _inner = inner;
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public byte[] Hash() => _hash.GetHashAndReset();

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            _hash.AppendData(buffer);
            _inner.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush() => _inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _hash.Dispose();
            }

            base.Dispose(disposing);
        }
    }

    private static bool HasMagic(FileStream stream)
    {
        Span<byte> magic = stackalloc byte[8];
        stream.Position = 0;
        return stream.Read(magic) == _magic.Length && magic.SequenceEqual(_magic);
    }

    // The body is hashed as it is read, a block at a time; the checksum is the file's last bytes.
    private static bool ChecksumHolds(FileStream stream)
    {
        long body = stream.Length - HASH_BYTES;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] block = new byte[1 << 16];
        stream.Position = 0;
        for (long left = body; left > 0;)
        {
            int read = stream.Read(block, 0, (int)Math.Min(block.Length, left));
            if (read <= 0)
            {
                return false;
            }

            hash.AppendData(block, 0, read);
            left -= read;
        }

        Span<byte> stored = stackalloc byte[HASH_BYTES];
        stream.ReadExactly(stored);
        return hash.GetCurrentHash().AsSpan().SequenceEqual(stored);
    }
}
