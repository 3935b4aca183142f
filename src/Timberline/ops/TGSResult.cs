/*
 * Holds the user id inside a successful registration's answer.
 */
using System.Text.Json.Serialization;

namespace Tessra.GameOps;

public sealed class TGSResult
{
    [JsonPropertyName("tessra_id")]
    public string? TessraId;
}
