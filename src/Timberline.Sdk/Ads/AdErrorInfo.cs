/*
 * Pairs an error code with its message for an advert that failed to load or show.
 */
namespace Timberline.Sdk.Ads;

public sealed class AdErrorInfo
{
    /// <summary>Nothing to show for this request.</summary>
    public const int NO_FILL = 204;

    public const int NOT_READY = -24;

    public const int ALREADY_SHOWING = -23;

    public const int NETWORK_ERROR = -1009;

    public AdErrorInfo(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    /// <summary>
    /// Puts the code last, as in "No fill (204)".
    /// </summary>
    public override string ToString() => $"{Message} ({Code})";
}
