using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.RemoteValues;

/// <summary>
/// The remote values the game fetches: the latest version in the store. The operator publishes through the
/// console, or edits remote-values.json in the data folder by hand: a changed file that passes the checks is
/// published as the next version (dated by the file's change), and every console publication is written back
/// to the file so that both say the same. A file that does not pass is reported and the last good version stays.
/// </summary>
public sealed partial class RemoteValuesService
{
    private readonly OpsStore _store;
    private readonly string _filePath;
    private readonly TimeProvider _time;
    private readonly ILogger<RemoteValuesService> _logger;
    private readonly object _gate = new();
    private (DateTime Changed, long Length)? _seenFile;

    public RemoteValuesService(OpsStore store, OpsServerOptions options, TimeProvider time, ILogger<RemoteValuesService> logger)
    {
        _store = store;
        _filePath = options.RemoteValuesPath;
        _time = time;
        _logger = logger;
    }

    /// <summary>The latest version (after taking in a changed file); null when there is none.</summary>
    public RemoteValuesVersion? Current(out string fileProblem)
    {
        fileProblem = TakeInChangedFile();
        return _store.LatestRemoteValues();
    }

    /// <summary>Publishes a checked document as the next version and writes it to the file; null with the reason when refused.</summary>
    public RemoteValuesVersion? Publish(string text, string source, string note, out string problem)
    {
        string? document = RemoteValuesCheck.Normalize(text, out problem);
        if (document == null)
        {
            return null;
        }

        lock (_gate)
        {
            RemoteValuesVersion version = _store.PublishRemoteValues(document, source, note, _time.GetUtcNow().ToUnixTimeSeconds());
            WriteFile(document);
            Published(_logger, version.Version, source);
            return version;
        }
    }

    private string TakeInChangedFile()
    {
        if (!File.Exists(_filePath))
        {
            return string.Empty;
        }

        lock (_gate)
        {
            var info = new FileInfo(_filePath);
            (DateTime, long) state = (info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
            if (_seenFile == state)
            {
                return string.Empty;
            }

            if (!BoundedFile.TryReadText(_filePath, RemoteValuesCheck.MAX_DOCUMENT_BYTES, out string text, out string readProblem))
            {
                FileRefused(_logger, _filePath, readProblem);
                return readProblem;
            }

            // The hand-edited file is the operator's own way in: a rule record the game would refuse is published
            // with a warning (the game then plays its built-in record); the console refuses it outright.
            string? document = RemoteValuesCheck.Normalize(text, out string problem, checkRuleRecord: false);
            if (document == null)
            {
                FileRefused(_logger, _filePath, problem);
                return problem;
            }

            if (RemoteValuesCheck.DocumentRuleRecordProblem(document) is string ruleProblem)
            {
                RuleRecordWarning(_logger, _filePath, ruleProblem);
            }

            _seenFile = state;
            if (_store.LatestRemoteValues()?.Document != document)
            {
                RemoteValuesVersion version = _store.PublishRemoteValues(document, "file", Path.GetFileName(_filePath), new DateTimeOffset(state.Item1).ToUnixTimeSeconds());
                Published(_logger, version.Version, "file");
            }

            return string.Empty;
        }
    }

    private void WriteFile(string document)
    {
        try
        {
            string temporary = _filePath + ".tmp";
            File.WriteAllText(temporary, System.Text.Json.Nodes.JsonNode.Parse(document)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temporary, _filePath, overwrite: true);
            var info = new FileInfo(_filePath);
            _seenFile = (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileNotWritten(_logger, _filePath, e.GetType().Name);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Remote values version {Version} published from {Source}")]
    private static partial void Published(ILogger logger, long version, string source);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Remote values file {Path} not taken: {Problem}; the last good version is served")]
    private static partial void FileRefused(ILogger logger, string path, string problem);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Remote values file {Path}: the game will refuse its rule record ({Problem}) and play the built-in one")]
    private static partial void RuleRecordWarning(ILogger logger, string path, string problem);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Remote values file {Path} not written: {Problem}")]
    private static partial void FileNotWritten(ILogger logger, string path, string problem);
}
