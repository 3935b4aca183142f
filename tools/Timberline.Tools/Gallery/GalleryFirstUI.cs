using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>
/// The gallery's first screen: bitmap digits that run to a new number every second, a streak number that grows,
/// and a score that runs up with its digits grouped. The easing plots draw themselves.
/// </summary>
public sealed class GalleryFirstUI : UIController
{
    private static readonly int[] _scores = [12_345, 86_420, 250_000, 1_234_567];

    private float _clock;
    private int _step;

    public NumberRunBitmapText? Digits { get; set; }

    public BitmapNumberUI? Streak { get; set; }

    public NumberRunText? Score { get; set; }

    protected override void OnUIStart()
    {
        _clock = 0f;
        _step = 0;
        Score?.SetCurrentValue(0);
        Score?.Run(_scores[0]);
        Digits?.SetCurrentValue(0);
        Digits?.Run(128);
        Streak?.ShowStreakNumber(42, 1);
    }

    protected override void OnUIRefresh()
    {
        _clock += Time.DeltaTime;
        if (_clock < 1f)
        {
            return;
        }

        _clock -= 1f;
        _step++;
        int next = _step % _scores.Length;
        if (next == 0)
        {
            Score?.SetCurrentValue(0);
        }

        Score?.Run(_scores[next]);
        Digits?.Run(((_step * 137) + 128) % 1000);
        Streak?.ShowStreakNumber(42 + _step, 1 + (_step % 5));
    }
}
