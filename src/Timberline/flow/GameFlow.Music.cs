/// <summary>
/// The background music: the menu's loop on the menu, the play loop in a game and the tutorial, under its own
/// switch kept like the sound switch; it makes room for every effect and is silent while an advert fills the
/// screen or the game is in the background.
/// </summary>
public sealed partial class GameFlow
{
    public const string KEY_MUSIC = "MUSIC";

    private MusicPlayer? _musicPlayer;
    private bool _isMusicOn = true;
    private bool _inBackground;

    /// <summary>The loops; without them the game has no music.</summary>
    public GameMusic? Music { get; init; }

    public MusicPlayer MusicPlayer => _musicPlayer ??= GetComponent<MusicPlayer>() ?? SceneObject.AddComponent<MusicPlayer>();

    public bool IsMusicOn
    {
        get => _isMusicOn;
        set
        {
            if (value != _isMusicOn)
            {
                _isMusicOn = value;
                SetIntFlushed(KEY_MUSIC, value ? 1 : 0);
            }

            MusicPlayer.IsOn = value;
        }
    }

    public void ToggleMusic() => IsMusicOn = !IsMusicOn;

    private void PlayMenuMusic() => MusicPlayer.Play(Music?.Menu);

    private void PlayGameMusic() => MusicPlayer.Play(Music?.Play);

    // An effect that is heard: the music sinks under it.
    private void DuckMusic()
    {
        if (_musicPlayer != null && IsSfxOn)
        {
            _musicPlayer.Duck();
        }
    }

    // Once a frame: held silent while a full-screen advert plays or the game is away.
    private void HoldMusic()
    {
        if (_musicPlayer != null)
        {
            _musicPlayer.IsHeld = _inBackground || IsPlayingInterstitialAd;
        }
    }

    private void OnMusicPause(bool paused)
    {
        _inBackground = paused;
        HoldMusic();
    }
}
