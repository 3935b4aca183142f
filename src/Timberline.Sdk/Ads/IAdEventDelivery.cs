namespace Timberline.Sdk.Ads;

/// <summary>Where and when the network runs its callbacks: one at a time, in the order they fall due.</summary>
public interface IAdEventDelivery
{
    void Post(TimeSpan delay, Action action);
}
