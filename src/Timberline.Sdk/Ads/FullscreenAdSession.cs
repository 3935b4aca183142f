namespace Timberline.Sdk.Ads;

/// <summary>
/// One full-screen advert on screen. Its view advances it every frame and passes on the player's taps; an
/// interstitial can be closed once its countdown has run out, a rewarded advert at any time but earns its reward
/// only when the countdown has run out.
/// </summary>
public sealed class FullscreenAdSession
{
    private readonly HouseAdNetwork _network;

    internal FullscreenAdSession(HouseAdNetwork network, AdInfo info, bool muted, float countdownSeconds, AdReward? reward)
    {
        _network = network;
        Info = info;
        Muted = muted;
        CountdownSeconds = countdownSeconds;
        Reward = reward;
    }

    public AdInfo Info { get; }

    public AdFormat Format => Info.Format;

    public string AdUnitId => Info.AdUnitIdentifier;

    public bool Muted { get; }

    public float CountdownSeconds { get; }

    public float Elapsed { get; private set; }

    public float RemainingSeconds => Math.Max(0f, CountdownSeconds - Elapsed);

    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= CountdownSeconds;

    public AdReward? Reward { get; }

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    public void Advance(float seconds)
    {
        if (IsClosed || !(seconds > 0f))
        {
            return;
        }

        Elapsed += seconds;
        if (Reward != null && !RewardEarned && Elapsed >= CountdownSeconds)
        {
            RewardEarned = true;
            _network.SessionEarnedReward(this);
        }
    }

    public void Click()
    {
        if (!IsClosed)
        {
            _network.SessionClicked(this);
        }
    }

    /// <summary>Closes the advert; false while an interstitial's countdown still runs.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose)
        {
            return false;
        }

        IsClosed = true;
        _network.SessionClosed(this);
        return true;
    }

    /// <summary>Plays the advert to its end and closes it, for runs without a screen.</summary>
    internal void PlayThrough()
    {
        Advance(Math.Max(0f, CountdownSeconds - Elapsed) + 0.001f);
        Close();
    }
}
