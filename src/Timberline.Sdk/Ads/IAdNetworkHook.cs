namespace Timberline.Sdk.Ads;

/// <summary>
/// Lets a test decide how loads and shows end. Called on the requesting thread; a null answer leaves the request
/// to the network's own fill rate and behaviour.
/// </summary>
public interface IAdNetworkHook
{
    AdLoadAnswer? AnswerLoad(AdFormat format, string adUnitId);

    AdShowAnswer? AnswerShow(AdFormat format, string adUnitId);
}
