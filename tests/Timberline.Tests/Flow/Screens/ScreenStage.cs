using Tessra.Common.UI;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Flow.Screens;

/// <summary>
/// The real screens headless: the engine at a fixed step with the manual clock, the UI manager, the game flow with
/// one short clip per sound and the player's switches read from the store, a device with or without haptics, and a
/// scripted pointer that presses buttons where they are drawn.
/// </summary>
internal sealed class ScreenStage : IDisposable
{
    public ScreenStage(bool haptics = false, int width = 720, int height = 1280)
    {
        var settings = new MemorySettingsStore();
        Audio = new HeadlessAudioBackend();
        Game = new HeadlessStage { Settings = settings, Audio = Audio, Device = new DeviceOptions { HapticsSupported = haptics } }.Game();
        if (width != 720 || height != 1280)
        {
            Game.Resize(width, height);
        }

        // The UI manager brings its own input dispatcher.
        Game.InputDispatcher.DestroyImmediate();
        Flow = GameScene.Build(Game.Host, PlayStage.SharedArt, Game.UICamera, art => StageFlow.Create(art));
        Flow.LoadPlayerSettings();
        Game.RunFrame();
    }

    public const string TAP = StageFlow.TAP;
    public const string HIGH_SCORE = StageFlow.HIGH_SCORE;

    public HeadlessGame Game { get; }

    public HeadlessAudioBackend Audio { get; }

    public GameFlow Flow { get; }

    public UIManager UI => UIManager.Instance!;

    public ISettingsStore Settings => Game.Services.Settings;

    /// <summary>The sounds heard so far (a play at volume 0 is silent), by clip name.</summary>
    public List<string> Sounds => [.. Audio.Plays.Where(p => p.EffectiveVolume > 0f).Select(p => p.Clip.Name)];

    public int Taps => Sounds.Count(s => s == TAP);

    public T Show<T>(string name)
        where T : UIController => Flow.ShowUI<T>(name, false);

    /// <summary>Presses a button where it is drawn and lets the frames of the press run.</summary>
    public void Press(Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{button.SceneObject.Name} is not shown.");
        Game.Click(button.SceneObject.RectTransform!);
    }

    /// <summary>Presses the button at a path under a screen's object.</summary>
    public void Press(UIController screen, string path) =>
        Press(screen.SceneObject.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button at {path}."));

    public void Back()
    {
        Game.Input.PressKey(Key.Escape);
        Game.RunInput();
    }

    public void RunFrames(int count) => Game.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Game.RunUntil(condition, maxFrames);

    public void Dispose() => Game.Dispose();

}
