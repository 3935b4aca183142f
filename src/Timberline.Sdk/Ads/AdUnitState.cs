namespace Timberline.Sdk.Ads;

/// <summary>An ad unit as the mediation debugger lists it.</summary>
public enum AdUnitState
{
    Idle = 0,
    Loading = 1,
    Ready = 2,
    Failed = 3,
    Showing = 4,
}
