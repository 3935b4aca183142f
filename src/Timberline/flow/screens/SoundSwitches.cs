using Timberline.Sdk;

/// <summary>
/// The sound, music and vibration switches that the pause and the settings popups share: each shows its position, a
/// press flips the player's switch with a tap (unheard once the sound is off) and, for vibration, a success pattern
/// (unfelt once it is off); the vibration switch is there only where there is haptics, the music one where the
/// popup has it.
/// </summary>
public sealed class SoundSwitches
{
    public Button? SoundButton { get; init; }

    public Button? VibrateButton { get; init; }

    public Button? MusicButton { get; init; }

    public SpriteState MusicOnSprites { get; init; }

    public SpriteState MusicOffSprites { get; init; }

    public SpriteState SfxOnSprites { get; init; }

    public SpriteState SfxOffSprites { get; init; }

    public SpriteState VibrateOnSprites { get; init; }

    public SpriteState VibrateOffSprites { get; init; }

    /// <summary>The presses of the switches go to <paramref name="host"/>'s player; called once, when the popup wakes.</summary>
    public void Listen(EngineHost host)
    {
        SoundButton?.OnClick.AddListener(ToggleSound);
        MusicButton?.OnClick.AddListener(ToggleMusic);
        VibrateButton?.OnClick.AddListener(() => ToggleVibrate(host));
    }

    /// <summary>Both switches as the player has them, when the popup opens.</summary>
    public void Refresh(EngineHost host)
    {
        RefreshSound();
        RefreshMusic();
        bool haptics = host.Haptics().IsSupported;
        VibrateButton?.SceneObject.SetActive(haptics);
        VibrateButton?.SceneObject.Parent?.GetComponent<CenteredRow>()?.Arrange();
        if (haptics)
        {
            RefreshVibrate();
        }
    }

    public void ToggleSound()
    {
        GameFlow.Instance?.ToggleSfx();

        // Silent when sounds have just been turned off: the player is at volume 0.
        GameFlow.Instance?.PlaySfxTapButton();
        RefreshSound();
    }

    public void ToggleMusic()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ToggleMusic();
        RefreshMusic();
    }

    public void ToggleVibrate(EngineHost host)
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ToggleVibrate();

        // Unfelt when vibration has just been turned off: the library's switch follows the player's.
        host.Haptics().Success();
        RefreshVibrate();
    }

    private void RefreshSound() => SwitchButton.Refresh(SoundButton, GameFlow.Instance?.IsSfxOn ?? true, SfxOnSprites, SfxOffSprites);

    private void RefreshMusic() => SwitchButton.Refresh(MusicButton, GameFlow.Instance?.IsMusicOn ?? true, MusicOnSprites, MusicOffSprites);

    private void RefreshVibrate() => SwitchButton.Refresh(VibrateButton, GameFlow.Instance?.IsVibrateOn ?? true, VibrateOnSprites, VibrateOffSprites);
}
