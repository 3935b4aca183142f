namespace Timberline.Desktop;

/// <summary>
/// Sends the game to the background for a moment every few seconds, as if the window were minimised and brought
/// back: a drill for the saved game around the pause, used by the kill-and-relaunch test.
/// </summary>
internal sealed class PauseDrill
{
    /// <summary>How long each trip to the background lasts.</summary>
    public const float AWAY_SECONDS = 0.75f;

    private readonly float _every;
    private readonly IRandomSource _random;
    private float _untilAway;
    private float _awayLeft;

    public PauseDrill(float everySeconds, IRandomSource random)
    {
        _every = everySeconds;
        _random = random;
        _untilAway = NextGap();
    }

    public bool IsAway => _awayLeft > 0f;

    public void Advance(float seconds)
    {
        if (_awayLeft > 0f)
        {
            _awayLeft -= seconds;
            return;
        }

        _untilAway -= seconds;
        if (_untilAway <= 0f)
        {
            _awayLeft = AWAY_SECONDS;
            _untilAway = NextGap();
        }
    }

    // Between half and one and a half of the interval, so trips do not line up with anything periodic.
    private float NextGap() => _random.Range(_every * 0.5f, _every * 1.5f);
}
