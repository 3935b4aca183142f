namespace Timberline.Sdk.Ads;

/// <summary>Draws what the network shows: full-screen adverts and the mediation debugger. Called on the main thread.</summary>
public interface IAdPresenter
{
    void PresentFullscreen(FullscreenAdSession session);

    void PresentDebugger(HouseAdNetwork network);
}
