using Tessra.Common.UI;

/// <summary>The game-over screen: the score, the best score and play again.</summary>
/// <remarks>A plain first version: no banner, count-up or high-score celebration.</remarks>
public sealed class ResultUI : UIController
{
    private TextLabel? _score;
    private TextLabel? _bestScore;
    private Action? _onPlayAgain;

    public TextLabel? ScoreText
    {
        get => _score;
        init => _score = value;
    }

    public TextLabel? BestScoreText
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    /// <summary>The best score before the game that just ended.</summary>
    public int ShownBestScore { get; private set; }

    public int ShownScore { get; private set; }

    public void ShowResult(Action onPlayAgain, int bestScore, int score)
    {
        _onPlayAgain = onPlayAgain;
        ShownBestScore = bestScore;
        ShownScore = score;
        _score?.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _bestScore?.Text = Math.Max(bestScore, score).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (score > bestScore)
        {
            GameFlow.Instance?.PlaySfxHighScore();
        }
    }

    public void PlayAgain()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPlayAgain?.Invoke();
    }
}
