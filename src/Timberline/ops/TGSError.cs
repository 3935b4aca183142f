/*
 * Holds the code and message inside a refused registration's answer.
 */
using System.Text.Json.Serialization;

namespace Tessra.GameOps;

public sealed class TGSError
{
    [JsonPropertyName("err_code")]
    public int ErrCode;

    [JsonPropertyName("message")]
    public string? Message;
}
