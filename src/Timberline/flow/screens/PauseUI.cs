using Tessra.Common.UI;

/// <summary>The pause popup: leaderboard, play again, go home and close.</summary>
/// <remarks>A plain first version: buttons only, without the sound and vibration toggles.</remarks>
public sealed class PauseUI : UIController
{
    private Action? _onShowLeaderboard;
    private Action? _onGoHome;
    private Action? _onPlayAgain;
    private Action? _onClose;

    public void ShowPauseUI(Action? onShowLeaderboard, Action goHome, Action onPlayAgain, Action onClose)
    {
        _onShowLeaderboard = onShowLeaderboard;
        _onGoHome = goHome;
        _onPlayAgain = onPlayAgain;
        _onClose = onClose;
    }

    public void ShowLeaderboard() => _onShowLeaderboard?.Invoke();

    public void GoHome()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onGoHome?.Invoke();
    }

    public void PlayAgain()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPlayAgain?.Invoke();
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack() => _onClose?.Invoke();
}
