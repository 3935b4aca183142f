/// <summary>
/// The tutorial's side of the flow. Until the scripted tutorial is in, the tutorial ends as soon as it starts, so a
/// new player goes through the same finish (the new-player counts, the sign-in, the main menu) as one who skips it.
/// </summary>
public sealed partial class GameFlow
{
    private void SetupTutorial() => MarkTutorialFinished();

    private void FinishTutorial()
    {
    }

    private void MarkTutorialFinished()
    {
        bool newPlayer = !IsTutorialFinished;
        if (newPlayer)
        {
            GamesToShowGoalText = _configGamesToShowGoalText;
            GamesToDelayShowingAds = _configGamesToDelayShowingAds;
            _tessraApp?.AnalyticsManager?.LogTutorialFinished();
        }

        IsTutorialFinished = true;
        SceneTransition(() =>
        {
            InitLeaderboardService(silent: !newPlayer);
            ChangeState(GameState.MainMenu);
        });
        _tessraApp?.RemoteConfigsManager?.CheckApplyLastFetchedConfigs();
    }
}
