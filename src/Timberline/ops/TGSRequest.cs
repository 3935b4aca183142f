/*
 * Holds the JSON body of a registration. Its members are public fields, which System.Text.Json
 * skips by default, so the serializer must be told to include them.
 */
using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>The registration body; the keys and their order are what the service reads.</summary>
public sealed class TGSRequest
{
    public const int PLATFORM_ANDROID = 2;

    [JsonPropertyName("m_platform")]
    public int Platform = PLATFORM_ANDROID;

    /// <summary>
    /// The texts start empty, so an identifier that nobody fills in is not null.
    /// </summary>
    [JsonPropertyName("email")]
    public string Email = string.Empty;

    [JsonPropertyName("fb_id")]
    public string FbId = string.Empty;

    [JsonPropertyName("phone_number")]
    public string PhoneNumber = string.Empty;

    [JsonPropertyName("project_id")]
    public string ProjectId = string.Empty;

    [JsonPropertyName("ios_idfa")]
    public string IosIdfa = string.Empty;

    [JsonPropertyName("ios_idfv")]
    public string IosIdfv = string.Empty;

    [JsonPropertyName("android_advertising_id")]
    public string AndroidAdvertisingId = string.Empty;
}
