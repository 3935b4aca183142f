/*
 * Runs the whole application on a stage, lets frames pass so the volume can settle, then compares
 * the clip and volume on the audio side with the level the music player reports. The stage tests
 * start from a returning player's main menu, and the one about the switch starts a second
 * application on the same store to show what was kept. The last test needs no stage: it reads the
 * samples of the two loops directly.
 */
namespace Timberline.Tests.Flow;

/// <summary>The background music through the whole application: its loops, its switch, its ducking and when it holds still.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class MusicTests
{
    [Fact]
    public void TheMenuAndPlayHaveTheirLoopsQuietlyAndEveryEffectDucksThem()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());
        stage.Frames(120);
        Assert.Same(AppStage.Music.Menu, stage.Audio.Music);
        float level = stage.Flow.MusicPlayer.Level;
        // The level read here is the baseline for the rest of the test: the music must drop below
        // it under a tap and return to it in play.
        Assert.Equal(level, stage.Audio.MusicVolume, 3);
        Assert.InRange(level, 0.1f, 0.5f);

        // PLAY's tap sinks the music; it comes back once the effect is past, and the game has its own loop.
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        // Checked right after the click, while the effect still sounds. With a level of 0.3 the
        // volume would have to be under 0.27.
        Assert.True(stage.Audio.MusicVolume < level * 0.9f, $"the music stayed at {stage.Audio.MusicVolume} under the tap");
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.Frames(120);
        Assert.Same(AppStage.Music.Play, stage.Audio.Music);
        Assert.Equal(level, stage.Audio.MusicVolume, 3);
    }

    [Fact]
    public void ItHoldsStillInTheBackgroundAndUnderAFullScreenAdvert()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());
        stage.Frames(120);
        float level = stage.Flow.MusicPlayer.Level;

        stage.Pause(true);
        // No frames are asked for between the pause and this check, so the silence has to come
        // with the pause itself; only the return is given 60 frames.
        Assert.Equal(0f, stage.Audio.MusicVolume);
        stage.Pause(false);
        stage.Frames(60);
        Assert.Equal(level, stage.Audio.MusicVolume, 3);

        // The advert loads in its own time, so the test waits for it before asking to show it, and
        // again until it is really playing.
        stage.RunUntil(() => stage.Flow.TessraApp!.AdManager.IsInterstitialAdLoaded, 10);
        stage.Flow.ShowInterstitial(GameFlow.INTERSTITIAL_ACTION_HOME, null, true);
        stage.RunUntil(() => stage.Flow.IsPlayingInterstitialAd, 5);
        stage.Frames(2);
        Assert.Equal(0f, stage.Audio.MusicVolume);
        stage.RunUntil(() => !stage.Flow.IsPlayingInterstitialAd, 20);
        stage.Frames(60);
        Assert.Equal(level, stage.Audio.MusicVolume, 3);
    }

    [Fact]
    public void ItsSwitchSitsBesideTheSoundsAndIsKeptLikeIt()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        using (AppStage stage = AppStage.AtMainMenu(store))
        {
            stage.Click(stage.Flow.MainMenu!.SettingButton!);
            SettingUI settings = stage.Flow.SettingsUI!;
            Assert.True(settings.MusicButton!.SceneObject.ActiveInHierarchy);
            Assert.Same(settings.SoundButton!.SceneObject.Parent, settings.MusicButton.SceneObject.Parent);

            stage.Click(settings.MusicButton);
            Assert.False(stage.Flow.IsMusicOn);
            // The default of 1 makes a missing key fail here: only a stored 0 passes.
            Assert.Equal(0, store.GetInt(GameFlow.KEY_MUSIC, 1));
            stage.Frames(2);
            Assert.Equal(0f, stage.Audio.MusicVolume);
            Assert.Same(settings.MusicOffSprites.HighlightedSprite, settings.MusicButton.Image!.Sprite);

            // Sounds stay on: the switches are apart.
            Assert.True(stage.Flow.IsSfxOn);
        }

        using AppStage next = AppStage.AtMainMenu(store);
        // The frames give the music the chance to start, so the zero below is not just the silence
        // of a first frame.
        next.Frames(60);
        Assert.False(next.Flow.IsMusicOn);
        Assert.Equal(0f, next.Audio.MusicVolume);
    }

    [Fact]
    public void TheLoopsAreShortSmallAndJoinWithoutAClick()
    {
        foreach (AudioClip loop in (AudioClip[])[AppStage.Music.Menu, AppStage.Music.Play])
        {
            Assert.Equal(GameMusic.SAMPLE_RATE, loop.SampleRate);
            Assert.InRange(loop.Length, 6f, 16f);
            Assert.InRange(loop.Samples.Max(MathF.Abs), 0.5f, 1f);

            // The seam is no louder a step than the loop's own steps.
            float seam = MathF.Abs(loop.Samples[0] - loop.Samples[^1]);
            // Samples 0, 0.2, 0.1, 0.05 have a largest inner step of 0.2 and a seam of 0.05 from
            // last to first, which passes.
            float largest = 0f;
            for (int i = 1; i < loop.Samples.Length; i++)
            {
                largest = MathF.Max(largest, MathF.Abs(loop.Samples[i] - loop.Samples[i - 1]));
            }

            Assert.True(seam <= largest, $"{loop.Name}: a step of {seam} at the seam against {largest} inside");
        }
    }
}
