using System.Text.Json;
using System.Text.Json.Nodes;

namespace Timberline.OpsServer;

/// <summary>
/// The remote values the operator edits by hand: one JSON object of key → value in a file. It is served as
/// { "updated": Unix seconds of the file's last change, "values": { ... } }, read afresh on every request so an
/// edit shows at once.
/// </summary>
public sealed class RemoteValuesFile
{
    public const string STARTER_TEXT = "{\n}\n";

    private readonly string _path;

    public RemoteValuesFile(string path)
    {
        _path = path;
        if (!File.Exists(_path))
        {
            File.WriteAllText(_path, STARTER_TEXT);
        }
    }

    public string FilePath => _path;

    /// <summary>The document to serve, or an error text when the file is missing or not a JSON object.</summary>
    public bool TryRead(out JsonObject document, out DateTime changedUtc, out string error)
    {
        document = [];
        changedUtc = default;
        error = string.Empty;
        string text;
        try
        {
            changedUtc = File.GetLastWriteTimeUtc(_path);
            text = File.ReadAllText(_path);
        }
        catch (IOException e)
        {
            error = e.Message;
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return false;
        }

        JsonNode? values;
        try
        {
            values = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }

        if (values is not JsonObject)
        {
            error = "the file does not hold a JSON object";
            return false;
        }

        document = new JsonObject
        {
            ["updated"] = new DateTimeOffset(changedUtc).ToUnixTimeSeconds(),
            ["values"] = values,
        };
        return true;
    }
}
