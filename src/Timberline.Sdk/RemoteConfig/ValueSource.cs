namespace Timberline.Sdk.RemoteConfig;

public enum ValueSource
{
    /// <summary>Neither fetched nor given a default: the empty string, 0 or false.</summary>
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}
