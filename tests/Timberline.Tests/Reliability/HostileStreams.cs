/*
 * Supplies response bodies that never reach their end, to try a reader's size and time limits.
 * EndlessStream fills whatever buffer it is given at once, so only a limit on size or work stops
 * its reader. SlowStream waits before each byte, or for ever, and is ended by cancellation. All of
 * them are read-only and cannot seek or tell their length, so a reader learns nothing about the
 * size in advance.
 */
namespace Timberline.Tests.Reliability;

/// <summary>Answer bodies that never end: one that keeps sending, one that sends nothing, one that drips.</summary>
internal static class HostileStreams
{
    /// <summary>Bytes for ever, as fast as they are read.</summary>
    public static Stream Endless() => new EndlessStream();

    /// <summary>Nothing, until the request is given up or the test ends.</summary>
    public static Stream Hanging(CancellationToken stop) => new SlowStream(stop, dripSeconds: null);

    /// <summary>One byte a second of real time.</summary>
    public static Stream Dripping(CancellationToken stop) => new SlowStream(stop, dripSeconds: 1);

    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Fills the whole requested range and never returns 0, which is how a stream reports
            // its end. A run of opening braces also never becomes a complete JSON document.
            Array.Fill(buffer, (byte)'{', offset, count);
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The stop token belongs to whoever made the stream and ends every wait, including one started
    /// without a token of its own.
    /// </summary>
    private sealed class SlowStream(CancellationToken stop, int? dripSeconds) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Blocks the calling thread on the async path. No caller's token is passed here, so only
        /// the stop token can break an endless wait.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(stop, cancellationToken);
            // With null seconds the delay is infinite and can end only by a cancellation
            // exception, so the lines below never run. With 1 it yields one byte after each
            // second.
            await Task.Delay(dripSeconds is int seconds ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan, either.Token).ConfigureAwait(false);
            // A space is legal before a JSON value, so a parser has no reason to give up early.
            // The buffer must have room for at least one byte.
            buffer.Span[0] = (byte)' ';
            return 1;
        }

        /// <summary>
        /// Without this override the base class would fall back on the blocking Read, and the
        /// caller's token could not end a wait already begun.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
