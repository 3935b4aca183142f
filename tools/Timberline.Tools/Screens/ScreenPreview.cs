using System.Collections;
using System.Numerics;
using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>
/// A developer's look at one screen: after a game has had a few frames to set up, opens the named screen over it
/// (or, for the menus, over nothing) with made-up scores. Buttons work, but only close what they opened.
/// </summary>
public sealed class ScreenPreview : Component
{
    public const string MAIN_MENU = "menu";
    public const string PAUSE = "pause";
    public const string RESULT = "result";
    public const string HIGH_SCORE = "highscore";
    public const string SETTINGS = "settings";
    public const string MESSAGE = "message";
    public const string LOADING = "loading";
    public const string CHAINS = "chains";
    public const string LEADERBOARD = "leaderboard";
    public const string LEADERBOARD_TODAY = "leaderboard-today";

    /// <summary>Frames the game runs before the screen opens.</summary>
    public const int SETTLE_FRAMES = 20;

    private const int PREVIEW_BEST = 1840;
    private const int PREVIEW_SCORE = 1260;
    private const int PREVIEW_HIGH_SCORE = 2475;

    public static readonly IReadOnlyList<string> Names = [MAIN_MENU, PAUSE, RESULT, HIGH_SCORE, SETTINGS, MESSAGE, LOADING, CHAINS, LEADERBOARD, LEADERBOARD_TODAY];

    private string _screen = MAIN_MENU;
    private GameArt? _art;
    private GamePlayController? _game;

    /// <summary>The screen that opened, once it has.</summary>
    public UIController? Shown { get; private set; }

    public static bool IsKnown(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>Starts a game behind the screens that show over one, then opens the screen.</summary>
    public static ScreenPreview Open(GameFlow flow, GameArt art, string screen)
    {
        if (!IsKnown(screen))
        {
            throw new ArgumentException($"No screen called '{screen}'.", nameof(screen));
        }

        var obj = new SceneObject(flow.SceneObject.Host, nameof(ScreenPreview));
        ScreenPreview preview = obj.AddComponent<ScreenPreview>();
        preview._screen = screen;
        preview._art = art;
        if (screen is PAUSE or RESULT or HIGH_SCORE or CHAINS)
        {
            preview._game = new SceneObject(flow.SceneObject.Host, GamePlayController.OBJECT_NAME).AddComponent<GamePlayController>();
            preview._game.Setup(flow.GameConfigs, flow, flow, PREVIEW_BEST);
        }

        return preview;
    }

    protected override void Start() => StartRoutine(OpenLater());

    private IEnumerator OpenLater()
    {
        for (int i = 0; i < SETTLE_FRAMES; i++)
        {
            yield return null;
        }

        GameFlow flow = GameFlow.Instance!;
        UIManager ui = UIManager.Instance!;

        // The switches as the player left them, which the application's start-up would read.
        flow.LoadPlayerSettings();
        switch (_screen)
        {
            case PAUSE:
                _game?.DoPause();
                Shown = _game?.PauseUI;
                break;
            case RESULT:
            case HIGH_SCORE:
                ResultUI result = ui.ShowUIOnTop<ResultUI>(ResultUI.NAME);
                int score = _screen == RESULT ? PREVIEW_SCORE : PREVIEW_HIGH_SCORE;
                result.ShowResult(() => ui.ReleaseUI(result, false), PREVIEW_BEST, score);
                result.ShowNote("Today's rank: 4 of 57");
                Shown = result;
                break;
            case SETTINGS:
                Menu(flow).Setting();
                Shown = flow.SettingsUI;
                break;
            case CHAINS:
                Chains(_game!);
                Shown = _game?.PlayUI;
                break;
            case LEADERBOARD:
            case LEADERBOARD_TODAY:
                ((Timberline.Sdk.GameServices.ILeaderboardPresenter)flow).ShowLeaderboard(LeaderboardPage());
                Shown = flow.LeaderboardUI;
                if (_screen == LEADERBOARD_TODAY && flow.LeaderboardUI is { } board)
                {
                    // Made-up rows of the daily tab, with a best game to watch.
                    board.OnToday = null;
                    board.OnWatchBest = () => { };
                    board.ShowTodayTab();
                    Timberline.Sdk.GameServices.LeaderboardPage page = LeaderboardPage();
                    board.ShowToday(page.Top, page.Player, "57 played · Mar 5", canWatch: true);
                }

                break;
            case MESSAGE:
                Menu(flow).OnBack();
                Shown = flow.ExitConfirmation;
                break;
            case LOADING:
                if (flow.LoadingUI != null)
                {
                    flow.ShowLoading();
                    Shown = flow.LoadingUI;
                }
                else
                {
                    LoadingUI loading = FlowScreens.BuildLoading(ui.UILayers[UIManager.UI_LAYER_NORMAL], _art!);
                    ui.ShowUIOnTop(loading, UIManager.UI_LAYER_NORMAL);
                    Shown = loading;
                }

                break;
            default:
                Shown = Menu(flow);
                break;
        }
    }

    // A chain reaction of three in one move, as the collect resolution shows it: each chain's points a moment after
    // the last over the same cells, the streak badge, and a row's pieces thrown off the board.
    private void Chains(GamePlayController game)
    {
        BounceCellPlayer effects = game.BoardView.BouncePlayer!;
        Vector2 at = game.Board.GetWorldPositionAtCell(4, 1);
        for (int streak = 1; streak <= 3; streak++)
        {
            StartRoutine(effects.ShowBonusScore(40 * streak, streak, at, 0.15f * (streak - 1), (CellColor)streak));
        }

        StartRoutine(effects.ShowStreakScore(3, 0.2f, at));
        for (int column = 0; column < game.Board.BOARD_SIZE; column++)
        {
            ThrowWoodenPiecePlayer.Instance?.ThrowPiece(game.Board.GetWorldPositionAtCell(column, 0), column, (CellColor)(1 + (column % 5)));
        }
    }

    private static Timberline.Sdk.GameServices.LeaderboardPage LeaderboardPage()
    {
        string[] names = ["Ana", "Bo Lindqvist", "Cyrus", "Deedee", "Eli", "Fay", "Gus the Great Lumberjack", "Hal", "Ivy", "Jo"];
        var top = new List<Timberline.Sdk.GameServices.LeaderboardScore>();
        for (int i = 0; i < names.Length; i++)
        {
            top.Add(new("preview", "local:" + names[i], names[i], 9120 - (i * 690), DateTime.UnixEpoch, i + 1));
        }

        var player = new Timberline.Sdk.GameServices.LeaderboardScore("preview", "local:you", "Player", PREVIEW_SCORE, DateTime.UnixEpoch, 14);
        return new("preview", top, player);
    }

    private static MainMenuUI Menu(GameFlow flow)
    {
        MainMenuUI menu = flow.ShowUI<MainMenuUI>(MainMenuUI.NAME, false);
        menu.ShowMainMenu(PREVIEW_BEST, () => { }, flow.ShowSettings, flow.OnBackButton);
        menu.ShowDaily(new DailyButtonText(true, "DAILY · Mar 5", "best today 1,260 · rank 4 of 57"), () => { });
        return menu;
    }
}
