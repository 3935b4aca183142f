namespace Timberline.Engine;

/// <summary>The answer to the advertising-identifier query; the id is meant to be used only when Error is empty.</summary>
public readonly record struct AdvertisingIdAnswer(string Id, bool TrackingEnabled, string Error);
