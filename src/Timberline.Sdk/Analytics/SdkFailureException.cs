namespace Timberline.Sdk.Analytics;

/// <summary>A stand-in call failed, because a test hook asked it to.</summary>
public sealed class SdkFailureException : Exception
{
    public SdkFailureException(string message)
        : base(message)
    {
    }
}
