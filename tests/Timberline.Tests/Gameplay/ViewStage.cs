using System.Numerics;
using Tessra.Common.UI;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// A headless game with the UI manager, the game's art, a game flow holding the cell image tables, and the board
/// and play screens registered. The art is painted and packed once per test run into one headless backend that
/// every stage draws with, so a stage costs only its own objects.
/// </summary>
internal sealed class ViewStage : IDisposable
{
    private static readonly Lazy<(HeadlessRenderBackend Backend, GameArt Art)> _shared = new(() =>
    {
        var backend = new HeadlessRenderBackend();
        return (backend, GameArt.Build(backend));
    });

    public ViewStage(int seed = 1)
    {
        Game = new HeadlessStage { Seed = seed, Backend = Backend }.Game();
        Game.InputDispatcher.DestroyImmediate();
        Manager = UIStage.Create(Game.UICamera);
        PlayScreens.Register(Game.Services.Templates, Art);
        Flow = new SceneObject(Game.Host, "GameFlow").AddComponent(new GameFlow
        {
            CellSprites = Art.CellSprites(),
            HighlightSprites = Art.HighlightSprites(),
        });
    }

    public static GameArt Art => _shared.Value.Art;

    public static HeadlessRenderBackend Backend => _shared.Value.Backend;

    public HeadlessGame Game { get; }

    public UIManager Manager { get; }

    public GameFlow Flow { get; }

    public BoardView ShowBoard() => Manager.ShowUIOnTop<BoardView>(BoardTemplate.NAME);

    public PlayUI ShowPlay() => Manager.ShowUIOnTop<PlayUI>(PlayUITemplate.NAME);

    /// <summary>Registers a board screen of another cell size and spacing under its own name and shows it.</summary>
    public BoardView ShowBoard(Vector2 cellSize, Vector2 spacing)
    {
        const string name = "UI/SizedBoard";
        Game.Services.Templates.Register(name, (host, parent) => BoardTemplate.Build(host, parent, Art, cellSize, spacing));
        return Manager.ShowUIOnTop<BoardView>("SizedBoard");
    }

    /// <summary>The screen point of a display (world) point.</summary>
    public Vector2 ScreenOf(Vector2 world) => Game.UICamera.WorldToScreenPoint(world);

    public void RunFrames(int count) => Game.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Game.RunUntil(condition, maxFrames);

    public void Dispose() => Game.Dispose();
}
