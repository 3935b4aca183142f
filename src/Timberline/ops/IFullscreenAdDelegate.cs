namespace Tessra.GameOps;

/// <summary>The game's part in full-screen adverts.</summary>
public interface IFullscreenAdDelegate
{
    bool ShouldMuteVideoAd();

    void FullscreenAdSetAppInputActive(bool active);
}
