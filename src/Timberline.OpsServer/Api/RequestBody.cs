using System.IO.Compression;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Timberline.OpsServer.Api;

/// <summary>
/// Reads a request body up to a cap, also after gzip decompression where the endpoint takes it, so that neither
/// a huge body nor a small bomb that inflates to gigabytes is ever held in memory.
/// </summary>
public static class RequestBody
{
    /// <summary>
    /// The body parsed as JSON (see <see cref="JsonBody"/>), or the answer to give instead; a body of nothing but
    /// white space gives neither, for the endpoint to answer as it answers an empty request.
    /// </summary>
    public static async Task<(JsonDocument? Document, IResult? Refusal)> ReadJsonAsync(HttpContext context, int maxBytes, bool gzipAllowed)
    {
        (byte[]? bytes, IResult? refusal) = await ReadAsync(context, maxBytes, gzipAllowed);
        if (refusal != null)
        {
            return (null, refusal);
        }

        if (bytes!.All(b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
        {
            return (null, null);
        }

        JsonDocument? document = JsonBody.Parse(bytes!, out string error);
        return document == null ? (null, Problems.BadRequest(error)) : (document, null);
    }

    /// <summary>The bytes, or the answer to give instead (413, 415, 400).</summary>
    public static async Task<(byte[]? Bytes, IResult? Refusal)> ReadAsync(HttpContext context, int maxBytes, bool gzipAllowed)
    {
        if (context.Request.ContentLength > maxBytes)
        {
            return (null, Problems.TooLarge(maxBytes));
        }

        string encoding = context.Request.Headers.ContentEncoding.ToString().Trim();
        bool gzip = encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase);
        if (encoding.Length > 0 && !encoding.Equals("identity", StringComparison.OrdinalIgnoreCase) && !(gzip && gzipAllowed))
        {
            return (null, Problems.UnsupportedEncoding());
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = maxBytes + 1L;
        }

        try
        {
            Stream body = context.Request.Body;
            if (gzip)
            {
                await using var inflated = new GZipStream(new CappedStream(body, maxBytes + 1L), CompressionMode.Decompress, leaveOpen: true);
                return await Collect(inflated, maxBytes, context.RequestAborted);
            }

            return await Collect(body, maxBytes, context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Problems.TooLarge(maxBytes));
        }
        catch (InvalidDataException)
        {
            return (null, Problems.BadRequest("The body is not valid gzip."));
        }
        catch (CappedStream.CapExceededException)
        {
            return (null, Problems.TooLarge(maxBytes));
        }
    }

    private static async Task<(byte[]?, IResult?)> Collect(Stream source, int maxBytes, CancellationToken cancel)
    {
        byte[] buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var collected = new MemoryStream();
        int read;
        while ((read = await source.ReadAsync(buffer, cancel)) > 0)
        {
            if (collected.Length + read > maxBytes)
            {
                return (null, Problems.TooLarge(maxBytes));
            }

            collected.Write(buffer, 0, read);
        }

        return (collected.ToArray(), null);
    }

    /// <summary>A read-only view of a stream that fails once more than a number of bytes have been read from it.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long _read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Count(await inner.ReadAsync(buffer, cancellationToken));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        private int Count(int read)
        {
            _read += read;
            return _read > cap ? throw new CapExceededException() : read;
        }

        public sealed class CapExceededException : IOException;
    }
}
