namespace Timberline.Sdk.Ads;

public enum BannerPosition
{
    BottomCenter = 0,

    /// <summary>At an x, y offset in dp from the screen's top-left corner.</summary>
    Custom = 1,
}
