using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// One JSON object per line, appended to a file in the data folder that an operator can read or tail. Every line
/// passes the redactor. A file that grows past its cap is moved aside to "*.old" and started afresh. Without a
/// folder nothing is written (tests that only look at the in-memory records).
/// </summary>
public sealed class JsonLinesFile
{
    public const long DEFAULT_MAX_BYTES = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly SecretRedactor _redactor;
    private readonly Func<DateTime> _utcNow;
    private readonly long _maxBytes;
    private readonly Action<string>? _delivery;
    private bool _failed;
    private bool _checked;

    /// <param name="delivery">Also given every line, once redacted and before it is written: the collector's outbox.</param>
    public JsonLinesFile(DataFolder? folder, string name, SecretRedactor redactor, Func<DateTime> utcNow, long maxBytes = DEFAULT_MAX_BYTES, Action<string>? delivery = null)
    {
        _redactor = redactor;
        _utcNow = utcNow;
        _maxBytes = maxBytes;
        _delivery = delivery;
        if (folder != null)
        {
            _path = folder.Combine(name);
        }
    }

    public string? Path => _path;

    /// <summary>Writes {"time": ..., "op": operation, ...fields}; the fields are written by <paramref name="fields"/>.</summary>
    public void Write(string operation, Action<Utf8JsonWriter>? fields = null)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _utcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("op", operation);
            fields?.Invoke(writer);
            writer.WriteEndObject();
        }

        string line = _redactor.Redact(Encoding.UTF8.GetString(buffer.WrittenSpan));

        // Into the outbox first: a line in the file is then always one the back end will get.
        _delivery?.Invoke(line);
        if (_path == null)
        {
            return;
        }

        lock (_gate)
        {
            try
            {
                string? directory = System.IO.Path.GetDirectoryName(_path);
                if (directory != null)
                {
                    Directory.CreateDirectory(directory);
                }

                // A FIFO or a device in its place would hold every write (and the thread with it), or swallow them.
                if (!_checked && BoundedFile.IsOdd(_path))
                {
                    Log.Warning($"[SdkFiles] {_path} is not a regular file; kept it as {CorruptFile.SetAside(_path) ?? "it was"}");
                }

                _checked = true;
                var info = new FileInfo(_path);
                if (info.Exists && info.Length > _maxBytes)
                {
                    File.Move(_path, _path + ".old", overwrite: true);
                }

                File.AppendAllText(_path, line + "\n");
                _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One warning per run of failures: a full disk must not flood the log.
                if (!_failed)
                {
                    Log.Warning($"[SdkFiles] Could not write {_path}: {e.Message}");
                    _failed = true;
                }
            }
        }
    }
}
