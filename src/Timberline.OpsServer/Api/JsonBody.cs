/*
 * Checks a body in three steps, each relying on the one before: the bytes are valid UTF-8, they
 * parse as JSON, and each name and string in the tree can be decoded. Later readers can therefore
 * call GetString without catching exceptions. On success the caller owns the document and must
 * dispose it.
 */
using System.Text;
using System.Text.Json;

namespace Timberline.OpsServer.Api;

/// <summary>
/// Parses a body as JSON that the rest of the server can read without a surprise: strict UTF-8, bounded depth,
/// and no string or key holding a lone surrogate (which decodes to an exception, not a text).
/// </summary>
public static class JsonBody
{
    /// <summary>
    /// Also bounds the recursion of AllTextReadable. Deeper nesting makes the parser throw, so it
    /// is reported as not being JSON.
    /// </summary>
    public const int MAX_DEPTH = 16;

    /// <summary>
    /// Encoding.UTF8 would replace invalid bytes silently; this instance throws instead.
    /// </summary>
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The document, or null with the reason.</summary>
    public static JsonDocument? Parse(byte[] bytes, out string error)
    {
        try
        {
            // Counting validates all the bytes without building a string.
            _strictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "The body is not UTF-8.";
            return null;
        }

        JsonDocument document;
        try
        {
            // The document reads from this same array without copying it, so the bytes must not
            // change while it is in use.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MAX_DEPTH });
        }
        catch (JsonException)
        {
            error = "The body is not JSON.";
            return null;
        }

        if (!AllTextReadable(document.RootElement))
        {
            document.Dispose();
            error = "The body holds a string that is not valid text (a lone surrogate).";
            return null;
        }

        error = string.Empty;
        return document;
    }

    private static bool AllTextReadable(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (JsonProperty property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!AllTextReadable(property.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        if (!AllTextReadable(item))
                        {
                            return false;
                        }
                    }

                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            // Thrown by GetString or Name; the false then passes up through each enclosing call.
            return false;
        }
    }
}
