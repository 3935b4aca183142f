/*
 * Holds the label and amount of a rewarded advert's prize.
 */
namespace Timberline.Sdk.Ads;

public sealed class AdReward
{
    public AdReward(string label, double amount)
    {
        Label = label;
        Amount = amount;
    }

    public string Label { get; }

    public double Amount { get; }
}
