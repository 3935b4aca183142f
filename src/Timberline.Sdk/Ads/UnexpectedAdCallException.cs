namespace Timberline.Sdk.Ads;

/// <summary>A scripted network was asked for something its script did not expect.</summary>
public sealed class UnexpectedAdCallException : Exception
{
    public UnexpectedAdCallException(string message)
        : base(message)
    {
    }
}
