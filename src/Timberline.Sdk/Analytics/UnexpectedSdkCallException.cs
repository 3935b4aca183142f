namespace Timberline.Sdk.Analytics;

/// <summary>A scripted stand-in was called in a way its script did not expect.</summary>
public sealed class UnexpectedSdkCallException : Exception
{
    public UnexpectedSdkCallException(string message)
        : base(message)
    {
    }
}
