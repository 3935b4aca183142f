/// <summary>
/// What the flow does for a game in progress: the turn controller's callbacks (start, game over, going home, the
/// end of a move) and the saved game around the application's pause and quit. A daily game goes to the daily
/// challenge's record instead of the saved game and the all-time leaderboard.
/// </summary>
public sealed partial class GameFlow
{
    private void OnGamePlayStart(bool isContinue, bool isRestart)
    {
        RequestInterstitial();
        StartRequestBanner(BANNER_DELAY);
        ShowDailyTag();
        if (!isContinue && GamesToShowGoalText > 0)
        {
            GamesToShowGoalText -= 1;
            _playController?.ShowGoalText();
        }
    }

    private void OnMoves(int moves, float rows, float time)
    {
        if (IsTutorialFinished && ActiveLogDifficult)
        {
            LogDifficultData(moves, rows, time, _gameConfigs.ConfigID);
        }
    }

    private void OnGamePlayGoHome(bool saveGame)
    {
        if (_dailyPlay != null)
        {
            // A daily game is not kept to go on with: leaving it ends it.
            OnDailyGameEnded(gameOver: false, _playController?.Score ?? 0);
        }
        else if (saveGame && _playController != null)
        {
            GamePlayData data = _playController.GetGamePlayData();
            _lastSavedGameData = data;
            SaveGame(data);
        }

        ShowInterstitial(INTERSTITIAL_ACTION_HOME, () => SceneTransition(() => ChangeState(GameState.MainMenu)), true);
    }

    private void OnGamePlayOver(bool isRestart, ResultData resultData)
    {
        if (GamesToDelayShowingAds <= 0)
        {
            RequireWatchAds = true;
        }
        else
        {
            GamesToDelayShowingAds -= 1;
        }

        if (_dailyPlay != null)
        {
            OnDailyGameEnded(gameOver: !isRestart, resultData.Score);
            RefreshDailyResult();
        }
        else
        {
            ReportUserScore(resultData.Score);
        }

        NoteFinishedGameForRating(isRestart, resultData.Score);
        LogEventGameOver(resultData);
        if (!isRestart)
        {
            _tessraApp?.AnalyticsManager?.LogFinishedGameCount();
        }

        _tessraApp?.RemoteConfigsManager?.CheckApplyLastFetchedConfigs();
    }

    private void OnGamePlayPause(bool pauseStatus)
    {
        // A daily game keeps its own record as it is played.
        if (_playController == null || _playController.IsOver || _dailyPlay != null)
        {
            return;
        }

        if (pauseStatus)
        {
            SaveGame(_playController.GetGamePlayData());
        }
        else
        {
            ClearLastSaveGameData();
        }
    }

    private void OnGameQuit()
    {
        if (_gsMachine != null && _playController != null && CurrentState == GameState.Play && !_playController.IsOver && _dailyPlay == null)
        {
            SaveGame(_playController.GetGamePlayData());
        }
    }
}
