namespace Timberline.Sdk.Analytics;

/// <summary>One call on an analytics stand-in, as a test hook sees it: the service and the operation.</summary>
public readonly record struct SdkCall(string Service, string Operation)
{
    public override string ToString() => $"{Service}.{Operation}";
}
