using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>The service's answer: a user id on success, an error object on a refusal.</summary>
public sealed class TGSResponse
{
    [JsonPropertyName("success")]
    public bool Success;

    [JsonPropertyName("result")]
    public TGSResult? Result;

    [JsonPropertyName("err")]
    public TGSError? Err;
}
