using Tessra.Common;
using Tessra.Common.UI;

/// <summary>
/// The application's four states and the only transitions between them: Init decides where a launch goes, the main
/// menu and a game in progress alternate behind the scene transition, and the tutorial comes first for a new player.
/// Each state acts on Enter and Exit only.
/// </summary>
public sealed partial class GameFlow
{
    private GSMachine? _gsMachine;
    private GamePlayController? _playController;
    private GamePlayData? _lastSavedGameData;
    private MainMenuUI? _mainMenuUI;
    private int _savedNumTurnsToMoveBoardDown;
    private int _savedStreakMoveUp;
    private int _savedBoardSize;

    public enum GameState
    {
        Init = 0,
        Play = 1,
        MainMenu = 2,
        Tutorial = 3,
    }

    /// <summary>The current state; none before the start-up routine has entered Init.</summary>
    public GameState? CurrentState => _gsMachine?.CurrentState is GameState state ? state : null;

    public GSMachine? StateMachine => _gsMachine;

    /// <summary>The controller of the game in progress, in Play and Tutorial.</summary>
    public GamePlayController? PlayController => _playController;

    public MainMenuUI? MainMenu => _mainMenuUI;

    /// <summary>Called with each game's new "PlayController" object, before the game is set up (the desktop adds its players).</summary>
    public Action<SceneObject>? PlayControllerCreated { get; set; }

    public void ChangeState(GameState state) => _gsMachine?.ChangeState(state);

    private GSMachine.UpdateStateDelegate? OnStateChanged(Enum state) => state switch
    {
        GameState.Init => GameState_Init,
        GameState.Play => GameState_Play,
        GameState.MainMenu => GameState_MainMenu,
        GameState.Tutorial => GameState_Tutorial,
        _ => null,
    };

    private void GameState_Init(GSMachine.StateEvent stateEvent)
    {
        if (stateEvent == GSMachine.StateEvent.Enter)
        {
            Log.Info("[GameFlow] Enter Init");
            _tessraApp!.evtInterstitialAdShow += OnShowInterstitialAd;
            if (IsTutorialFinished)
            {
                InitLeaderboardService(silent: true);
                _lastSavedGameData = LoadContinueGame();
                GameState next = _lastSavedGameData != null ? GameState.Play : GameState.MainMenu;
                ShowInterstitialFirstLaunch(_ => ChangeState(next));
            }
            else
            {
                ChangeState(GameState.Tutorial);
            }
        }
        else if (stateEvent == GSMachine.StateEvent.Exit)
        {
            SubscribeAppPause(CheckMinimizeWatchAd);
        }
    }

    private void GameState_MainMenu(GSMachine.StateEvent stateEvent)
    {
        if (stateEvent == GSMachine.StateEvent.Enter)
        {
            Log.Info("[GameFlow] Enter MainMenu");

            // The launch path may have left the loading screen up while the advert loaded.
            HideLoading();
            _requiredWatchInterstitialAd = RequireWatchAds;
            StartRequestBanner(BANNER_DELAY);
            RequestInterstitial();
            PlayMenuMusic();
            _mainMenuUI = ShowUI<MainMenuUI>(MainMenuUI.NAME, false);
            _mainMenuUI.ShowMainMenu(LocalHighScore, PlayGame, ShowSettings, OnBackButton);
            _mainMenuUI.ShowDaily(DailyButton, PlayDaily);
            _leaderboardManager?.RegisterHighScoreListener(_mainMenuUI);
            DailyChanged += RefreshDailyButton;
            SubscribeAppPause(OnDailyAppPause);
            RefreshDaily();
            CheckRatingAtMainMenu();
        }
        else if (stateEvent == GSMachine.StateEvent.Exit)
        {
            DailyChanged -= RefreshDailyButton;
            UnSubscribeAppPause(OnDailyAppPause);
            if (_mainMenuUI != null)
            {
                _leaderboardManager?.RemoveHighScoreListener(_mainMenuUI);
                UIManager.Instance?.ReleaseUI(_mainMenuUI, true);
                _mainMenuUI = null;
            }

            CloseSettings();
            CloseExitConfirmation();
        }
    }

    private void GameState_Play(GSMachine.StateEvent stateEvent)
    {
        if (stateEvent == GSMachine.StateEvent.Enter)
        {
            HideLoading();
            StartRequestBanner(BANNER_DELAY);
            PlayGameMusic();
            GamePlayController controller = CreatePlayController();
            controller.OnGameStart = OnGamePlayStart;
            controller.OnGameOver = OnGamePlayOver;
            controller.OnGoHome = OnGamePlayGoHome;
            controller.OnMove = OnMoves;
            controller.OnShowLeaderBoard = ShowLeaderboard;
            _dailyPlay = _nextDailyPlay;
            _nextDailyPlay = null;
            _dailyEnded = null;
            int best = LocalHighScore;
            if (_dailyPlay != null)
            {
                // A daily game is on its own board: it keeps the day's best, not the all-time one, and no saved game.
                Log.Info("[GameFlow] Enter Play, daily " + _dailyPlay.Kind);
                DailyChanged += RefreshDailyResult;
                SetUpDailyGame(controller, _dailyPlay);
            }
            else if (_lastSavedGameData != null)
            {
                GamePlayData saved = _lastSavedGameData;
                _lastSavedGameData = null;
                Log.Info($"[GameFlow] Enter Play, continuing turn {saved.CurrentTurn}");
                controller.ContinueGame(saved, _gameConfigs, best, this, this);
                ClearLastSaveGameData();
            }
            else
            {
                Log.Info("[GameFlow] Enter Play, new game");
                controller.Setup(_gameConfigs, this, this, best);
            }

            if (_dailyPlay == null)
            {
                _leaderboardManager?.RegisterHighScoreListener(controller);
            }

            // Subscribed after the controller exists: the border is placed on its play screen.
            StartAdBorder();
            SubscribeAppPause(OnGamePlayPause);
            _tessraApp?.SubscribeAppQuit(OnGameQuit);
        }
        else if (stateEvent == GSMachine.StateEvent.Exit)
        {
            StopAdBorder();
            if (_playController != null)
            {
                _leaderboardManager?.RemoveHighScoreListener(_playController);
            }

            UnSubscribeAppPause(OnGamePlayPause);
            _tessraApp?.UnSubscribeAppQuit(OnGameQuit);
            DailyChanged -= RefreshDailyResult;
            _dailyPlay = null;
            DestroyPlayController();
        }
    }

    private void GameState_Tutorial(GSMachine.StateEvent stateEvent)
    {
        if (stateEvent == GSMachine.StateEvent.Enter)
        {
            Log.Info("[GameFlow] Enter Tutorial");
            HideLoading();
            PlayGameMusic();
            GamePlayController controller = CreatePlayController();
            _savedNumTurnsToMoveBoardDown = _gameConfigs.NumTurnsToMoveBoardDown;
            _savedStreakMoveUp = _gameConfigs.StreakMoveUp;
            _gameConfigs.NumTurnsToMoveBoardDown = 999;
            _gameConfigs.StreakMoveUp = 999;

            // The script is laid out on nine columns, whatever width the live rules give the board.
            _savedBoardSize = _gameConfigs.BoardSize;
            _gameConfigs.BoardSize = TutorialScript.BOARD_COLUMNS;
            controller.Setup(_gameConfigs, this, this, LocalHighScore);
            SetupTutorial();
        }
        else if (stateEvent == GSMachine.StateEvent.Exit)
        {
            FinishTutorial();
            DestroyPlayController();
            _gameConfigs.NumTurnsToMoveBoardDown = _savedNumTurnsToMoveBoardDown;
            _gameConfigs.StreakMoveUp = _savedStreakMoveUp;
            _gameConfigs.BoardSize = _savedBoardSize;
        }
    }

    private GamePlayController CreatePlayController()
    {
        var obj = new SceneObject(SceneObject.Host, GamePlayController.OBJECT_NAME);
        _playController = obj.AddComponent<GamePlayController>();

        // Every game plays from the keys and the gamepad as well as the pointer.
        obj.AddComponent<KeyboardPlayer>();
        PlayControllerCreated?.Invoke(obj);
        return _playController;
    }

    private void DestroyPlayController()
    {
        if (_playController == null)
        {
            return;
        }

        _playController.Exit();
        _playController.SceneObject.Destroy();
        _playController = null;
    }
}
