/*
 * Builds the game's sounds once and checks their samples: each named clip for length, loudness and
 * quiet ends, then the properties against the same list of names.
 */
namespace Timberline.Tests.Design;

public sealed class GameSoundsFixture
{
    public GameSounds Sounds { get; } = GameSounds.Build();
}

public sealed class GameSoundsTests(GameSoundsFixture fixture) : IClassFixture<GameSoundsFixture>
{
    /// <summary>
    /// The order matters: the second test compares this list in sequence with the clips read from
    /// the properties.
    /// </summary>
    private static readonly string[] _names =
    [
        GameSounds.TAP_BUTTON, GameSounds.SHOOT, GameSounds.SCORE, GameSounds.PULL_BOARD, GameSounds.GAME_OVER,
        GameSounds.RAINBOW, GameSounds.STREAK, GameSounds.ADD_COLOR, GameSounds.HIGH_SCORE,
    ];

    public static TheoryData<string> Names => [.. _names];

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsShortAudibleAndUnclipped(string name)
    {
        AudioClip clip = fixture.Sounds.Clips[name];
        float[] s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, 2f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);
        // The peak alone would pass a lone click. One sample of 0.5 among 10000 silent ones has an
        // rms of 0.005 and fails here.
        float rms = MathF.Sqrt(s.Average(v => v * v));
        Assert.True(rms > 0.03f, $"{name} is nearly silent (rms {rms:F3})");
        // A clip that starts or stops on a large sample clicks.
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a jump");
    }

    [Fact]
    public void ThePropertiesAreTheNamedClipsAndEachIsItsOwnSound()
    {
        GameSounds sounds = fixture.Sounds;
        AudioClip[] clips =
        [
            sounds.TapButton, sounds.Shoot, sounds.Score, sounds.PullBoard, sounds.GameOver, sounds.Rainbow,
            sounds.Streak, sounds.AddColor, sounds.HighScore,
        ];

        Assert.Equal(_names, clips.Select(c => c.Name));
        // Length and sum of samples stand in for the whole sound, so a clip used under two names
        // is caught.
        Assert.Equal(clips.Length, clips.Select(c => (c.Samples.Length, c.Samples.Sum())).Distinct().Count());
    }
}
