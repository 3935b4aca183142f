/*
 * Checks what an audio player hands to its backend when it plays one-shots. The test services
 * supply a headless backend that records each play with its clip and volumes, so the tests compare
 * numbers and no sound is needed. A volume is built up in steps: player volume times one-shot
 * volume, then master volume.
 */
namespace Timberline.Tests.Engine.Audio;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class AudioPlayerTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly AudioClip _tap = SoundSynth.ToClip("tap", SoundSynth.Tone(880f, 0.05f));
    private readonly AudioClip _score = SoundSynth.ToClip("score", SoundSynth.Tone(440f, 0.2f));

    public void Dispose() => _host.Dispose();

    private HeadlessAudioBackend Backend => (HeadlessAudioBackend)_host.Services.Audio;

    [Fact]
    public void OneShotsOverlapAndCarryPlayerAndMasterVolume()
    {
        var player = new SceneObject(_host, "GameFlow").AddComponent<AudioPlayer>();
        Backend.MasterVolume = 0.5f;
        player.Volume = 0.8f;

        player.PlayOneShot(_tap);
        player.PlayOneShot(_score, 0.5f);
        player.PlayOneShot(_tap);

        Assert.Equal(["tap", "score", "tap"], Backend.Plays.Select(p => p.Clip.Name));
        Assert.Equal([0.8f, 0.4f, 0.8f], Backend.Plays.Select(p => p.Volume));
        // The effective volume adds the master's 0.5: the second play is 0.8 * 0.5 = 0.4 from the
        // player and 0.4 * 0.5 = 0.2 as heard.
        Assert.Equal([0.4f, 0.2f, 0.4f], Backend.Plays.Select(p => p.EffectiveVolume));
    }

    /// <summary>
    /// Volumes are limited to 0..1: 7 is heard as 1, while -1 and NaN are heard as 0. Muting gives
    /// 0 whatever the volume.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(7f, false, 1f)]
    [InlineData(-1f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void ASilentPlayIsStillAPlay(float volume, bool mute, float heard)
    {
        var player = new SceneObject(_host, "GameFlow").AddComponent<AudioPlayer>();
        player.Volume = volume;
        player.Mute = mute;

        player.PlayOneShot(_tap);

        // A silent play is still recorded in `Plays`, so code that counts plays works with the
        // sound off; only `Audible` leaves it out.
        AudioPlay play = Assert.Single(Backend.Plays);
        Assert.Equal(heard, play.EffectiveVolume);
        Assert.Equal(heard > 0f, Backend.Audible.Any());
    }

    [Fact]
    public void AMissingClipIsAWarning()
    {
        var player = new SceneObject(_host, "GameFlow").AddComponent<AudioPlayer>();
        using LogCapture log = Log.Capture();

        player.PlayOneShot(null);

        Assert.Empty(Backend.Plays);
        Assert.Single(log.Warnings);
    }
}
