namespace Timberline.Sdk.Ads;

/// <summary>One row of the mediation debugger.</summary>
public readonly record struct AdUnitStatus(
    string AdUnitId,
    AdFormat Format,
    AdUnitState State,
    string NetworkName,
    string LastError,
    int Requests,
    int Fills);
