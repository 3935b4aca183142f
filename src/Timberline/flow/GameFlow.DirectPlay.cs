/// <summary>
/// A game straight away, without menus: the window starts into a game, going home from the pause menu starts a new
/// one, and the best score lives as long as the process. The application's states take this over.
/// </summary>
public sealed partial class GameFlow
{
    private GamePlayController? _directGame;
    private int _directBestScore;
    private bool _directAutoplay;

    /// <summary>The game started by <see cref="StartDirectGame"/>, while it runs.</summary>
    public GamePlayController? DirectGame => _directGame;

    /// <summary>Adds the built-in player (with <paramref name="autoplay"/>) and the keyboard to a game's object.</summary>
    public static void AttachPlayers(SceneObject playController, bool autoplay)
    {
        playController.AddComponent<KeyboardPlayer>();
        if (autoplay)
        {
            playController.AddComponent<AutoPlayer>();
        }
    }

    public GamePlayController StartDirectGame(bool autoplay)
    {
        _directAutoplay = autoplay;
        var obj = new SceneObject(GamePlayController.OBJECT_NAME);
        GamePlayController controller = obj.AddComponent<GamePlayController>();
        AttachPlayers(obj, autoplay);
        controller.OnGameOver = OnDirectGameOver;
        controller.OnGoHome = OnDirectGoHome;
        _directGame = controller;
        controller.Setup(_gameConfigs, this, this, _directBestScore);
        return controller;
    }

    private void OnDirectGameOver(bool isRestart, ResultData result) => _directBestScore = Math.Max(_directBestScore, result.Score);

    private void OnDirectGoHome(bool saveGame)
    {
        GamePlayController? old = _directGame;
        _directGame = null;
        if (old != null)
        {
            _directBestScore = Math.Max(_directBestScore, old.Score);
            old.Exit();
            old.SceneObject.Destroy();
        }

        StartDirectGame(_directAutoplay);
    }
}
