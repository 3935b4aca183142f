using Timberline.Sdk.Ads;

namespace Tessra.GameOps;

public sealed partial class MAXAdManager
{
    /// <summary>One full-screen ad unit: its load state, pending load, show callback and retry bookkeeping.</summary>
    public abstract class VideoAdInfo
    {
        private protected VideoAdInfo(string adUnitId, HouseAdNetwork sdk)
        {
            AdUnitId = adUnitId;
            Sdk = sdk;
        }

        public string AdUnitId { get; internal set; }

        public FullscreenAdState AdState { get; internal set; } = FullscreenAdState.Null;

        public Routine? RequestAdRoutine { get; internal set; }

        /// <summary>The show request's completion callback.</summary>
        public Action<bool>? OnAdClosed { get; internal set; }

        /// <summary>Failed loads in a row.</summary>
        public int RetryAttempt { get; internal set; }

        public bool AutoRetry { get; internal set; }

        /// <summary>Load the next advert after this one closes or fails to show.</summary>
        public bool AutoPreload { get; internal set; }

        private protected HouseAdNetwork Sdk { get; }

        public abstract bool IsReady();

        public abstract void Show(string placementId);
    }

    public sealed class InterstitialAdInfo : VideoAdInfo
    {
        internal InterstitialAdInfo(string adUnitId, HouseAdNetwork sdk)
            : base(adUnitId, sdk)
        {
        }

        public override bool IsReady() => AdState == FullscreenAdState.Loaded && Sdk.IsInterstitialReady(AdUnitId);

        // The placement is the game's own bookkeeping; the SDK is not told.
        public override void Show(string placementId) => Sdk.ShowInterstitial(AdUnitId);
    }

    public sealed class RewardedAdInfo : VideoAdInfo
    {
        internal RewardedAdInfo(string adUnitId, HouseAdNetwork sdk)
            : base(adUnitId, sdk)
        {
        }

        /// <summary>Told the reward's label and amount.</summary>
        public Action<string, double>? OnRewardedEarned { get; set; }

        public override bool IsReady() => AdState == FullscreenAdState.Loaded && Sdk.IsRewardedAdReady(AdUnitId);

        public override void Show(string placementId) => Sdk.ShowRewardedAd(AdUnitId);
    }
}
