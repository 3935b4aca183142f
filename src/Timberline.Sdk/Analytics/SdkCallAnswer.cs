namespace Timberline.Sdk.Analytics;

/// <summary>What a test hook makes of a call: go ahead, or fail with a message.</summary>
public sealed record SdkCallAnswer(bool Fails, string Message)
{
    public static readonly SdkCallAnswer Proceed = new(false, string.Empty);

    public static SdkCallAnswer Fail(string message = "Failed on demand") => new(true, message);
}
