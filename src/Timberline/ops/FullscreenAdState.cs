namespace Tessra.GameOps;

public enum FullscreenAdState
{
    /// <summary>Never requested.</summary>
    Null = 0,
    Loading = 1,
    LoadFailed = 2,
    Loaded = 3,

    /// <summary>Handed to the SDK for showing.</summary>
    Used = 4,
}
