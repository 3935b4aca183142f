using System.Globalization;

/// <summary>
/// What the feedback form sends to the operator: the player's e-mail address and message, the game's version and
/// the moment it was written (UTC, ISO 8601). The field names are the JSON keys.
/// </summary>
public sealed class FeedbackMessage
{
#pragma warning disable IDE1006 // the JSON keys of the operator's back end
    public string email = string.Empty;

    public string message = string.Empty;

    public string version = string.Empty;

    public string date = string.Empty;
#pragma warning restore IDE1006

    public static string Compose(string? email, string? message, string version, DateTime utcNow) =>
        JsonObjectSerializer.ToJson(new FeedbackMessage
        {
            email = email?.Trim() ?? string.Empty,
            message = message ?? string.Empty,
            version = version,
            date = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        }, GameRecords.Default);
}
