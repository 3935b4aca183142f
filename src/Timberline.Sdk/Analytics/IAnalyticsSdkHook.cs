namespace Timberline.Sdk.Analytics;

/// <summary>Lets a test decide how each call on the analytics stand-ins ends; may be called from any thread.</summary>
public interface IAnalyticsSdkHook
{
    SdkCallAnswer Answer(SdkCall call);
}
