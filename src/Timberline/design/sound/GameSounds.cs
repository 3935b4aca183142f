/// <summary>
/// The game's sound effects, synthesised at start-up: warm, short and woody, in C major so that sounds that
/// overlap agree with each other.
/// </summary>
public sealed class GameSounds
{
    public const string TAP_BUTTON = "TapButton";
    public const string SHOOT = "Shoot";
    public const string SCORE = "Score";
    public const string PULL_BOARD = "PullBoard";
    public const string GAME_OVER = "GameOver";
    public const string RAINBOW = "Rainbow";
    public const string STREAK = "Streak";
    public const string ADD_COLOR = "AddColor";
    public const string HIGH_SCORE = "HighScore";

    // MIDI note numbers.
    private const int C4 = 60, G4 = 67, C5 = 72, E5 = 76, G5 = 79, A5 = 81;
    private const int C6 = 84, E6 = 88, G6 = 91, A6 = 93, C7 = 96, E7 = 100, G7 = 103;
    private const int EB5 = 75, AB4 = 68, G3 = 55, E3 = 52, C3 = 48;

    private readonly Dictionary<string, AudioClip> _clips;

    private GameSounds(IEnumerable<AudioClip> clips)
    {
        _clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    public AudioClip TapButton => _clips[TAP_BUTTON];

    public AudioClip Shoot => _clips[SHOOT];

    public AudioClip Score => _clips[SCORE];

    public AudioClip PullBoard => _clips[PULL_BOARD];

    public AudioClip GameOver => _clips[GAME_OVER];

    public AudioClip Rainbow => _clips[RAINBOW];

    public AudioClip Streak => _clips[STREAK];

    public AudioClip AddColor => _clips[ADD_COLOR];

    public AudioClip HighScore => _clips[HIGH_SCORE];

    /// <summary>Every clip by its name.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>Sounds made before (kept in a cache); every one of <see cref="Build"/>'s names must be there.</summary>
    public static GameSounds FromClips(IEnumerable<AudioClip> clips)
    {
        var sounds = new GameSounds(clips);
        foreach (string name in (ReadOnlySpan<string>)[TAP_BUTTON, SHOOT, SCORE, PULL_BOARD, GAME_OVER, RAINBOW, STREAK, ADD_COLOR, HIGH_SCORE])
        {
            if (!sounds._clips.ContainsKey(name))
            {
                throw new ArgumentException($"The sound {name} is missing.", nameof(clips));
            }
        }

        return sounds;
    }

    public static GameSounds Build()
    {
        var made = new (string Name, Func<float[]> Make)[]
        {
            (TAP_BUTTON, MakeTap),
            (SHOOT, MakeShoot),
            (SCORE, MakeScore),
            (PULL_BOARD, MakePullBoard),
            (GAME_OVER, MakeGameOver),
            (RAINBOW, MakeRainbow),
            (STREAK, MakeStreak),
            (ADD_COLOR, MakeAddColor),
            (HIGH_SCORE, MakeHighScore),
        };
        var clips = new AudioClip[made.Length];
        Parallel.For(0, made.Length, i => clips[i] = SoundSynth.ToClip(made[i].Name, made[i].Make()));
        return new GameSounds(clips);
    }

    private static float N(int midi) => Instruments.Note(midi);

    // A light tock with a touch of pitch, so buttons feel like wooden keys.
    private static float[] MakeTap() => SoundEffects.Finish(
        SoundEffects.Arrange(
            (0f, Instruments.WoodBlock(N(C6) * 1.02f)),
            (0f, Instruments.Marimba(N(G6), 0.25f, 0.12f))),
        0.55f);

    // The piece leaves the hand: a soft flick of air rising with it.
    private static float[] MakeShoot() => SoundEffects.Finish(
        SoundEffects.Arrange(
            (0f, Instruments.WoodBlock(N(A5), 0.5f)),
            (0.01f, Instruments.Flick(N(E5), N(E6), 0.09f, 0.45f)),
            (0f, Instruments.Whoosh(0.16f, 400f, 2600f, 5, 0.45f))),
        0.6f);

    // Cells collected: two bright marimba notes going up.
    private static float[] MakeScore() => SoundEffects.Finish(
        SoundEffects.Arrange(
            (0f, Instruments.Marimba(N(E6), 0.9f, 0.4f)),
            (0.06f, Instruments.Marimba(N(A6), 1f, 0.4f)),
            (0.06f, Instruments.Marimba(N(E5), 0.35f, 0.4f))),
        0.75f);

    // The board comes down: three low knocks stepping down, over a wooden slide.
    private static float[] MakePullBoard() => SoundEffects.Finish(
        SoundEffects.Arrange(
            (0f, Instruments.Whoosh(0.45f, 120f, 900f, 11, 0.5f)),
            (0.05f, Instruments.Knock(N(G3), 0.9f)),
            (0.15f, Instruments.Knock(N(E3), 0.9f)),
            (0.25f, Instruments.Knock(N(C3), 1f)),
            (0.25f, Instruments.Marimba(N(C4), 0.4f, 0.4f))),
        0.75f);

    // A gentle fall to a soft low chord: disappointing, not harsh.
    private static float[] MakeGameOver() => SoundEffects.Finish(
        SoundEffects.Echo(
            SoundEffects.Arrange(
                (0f, Instruments.Marimba(N(G5), 0.8f, 0.5f)),
                (0.18f, Instruments.Marimba(N(EB5), 0.8f, 0.5f)),
                (0.36f, Instruments.Marimba(N(C5), 0.8f, 0.5f)),
                (0.58f, Instruments.Marimba(N(AB4), 0.9f, 0.9f)),
                (0.58f, Instruments.Marimba(N(C4), 0.7f, 0.9f)),
                (0.58f, Instruments.Marimba(N(EB5) / 2f, 0.5f, 0.9f))),
            0.14f,
            0.3f,
            2),
        0.75f);

    // A rainbow cell: a quick glittering run of bells up two octaves.
    private static float[] MakeRainbow()
    {
        int[] run = [C6, E6, G6, C7, E7, G7];
        var notes = new List<(float, float[])>();
        for (int i = 0; i < run.Length; i++)
        {
            notes.Add((i * 0.045f, Instruments.Chime(N(run[i]), 0.6f + (0.08f * i), 0.6f)));
        }

        notes.Add((0f, Instruments.Marimba(N(C5), 0.6f, 0.5f)));
        notes.Add((0f, Instruments.Whoosh(0.35f, 2000f, 9000f, 21, 0.12f)));
        return SoundEffects.Finish(SoundEffects.Echo(SoundEffects.Arrange([.. notes]), 0.11f, 0.25f, 2), 0.75f);
    }

    // A chain reaction: marimba running up to a bright chord.
    private static float[] MakeStreak() => SoundEffects.Finish(
        SoundEffects.Arrange(
            (0f, Instruments.Marimba(N(C5), 0.7f, 0.3f)),
            (0.06f, Instruments.Marimba(N(E5), 0.75f, 0.3f)),
            (0.12f, Instruments.Marimba(N(G5), 0.8f, 0.3f)),
            (0.18f, Instruments.Marimba(N(C6), 0.9f, 0.6f)),
            (0.18f, Instruments.Marimba(N(E6), 0.6f, 0.6f)),
            (0.18f, Instruments.Marimba(N(G6), 0.5f, 0.6f)),
            (0.18f, Instruments.Chime(N(C7), 0.25f, 0.5f))),
        0.78f);

    // A new colour joins: a friendly two-bell call.
    private static float[] MakeAddColor() => SoundEffects.Finish(
        SoundEffects.Echo(
            SoundEffects.Arrange(
                (0f, Instruments.Chime(N(G5), 0.8f, 0.6f)),
                (0f, Instruments.Marimba(N(G4), 0.4f, 0.4f)),
                (0.14f, Instruments.Chime(N(C6), 0.9f, 0.7f)),
                (0.14f, Instruments.Marimba(N(C5), 0.4f, 0.5f))),
            0.12f,
            0.25f,
            2),
        0.7f);

    // A new best score: a rising fanfare to a held chord with bells on top.
    private static float[] MakeHighScore() => SoundEffects.Finish(
        SoundEffects.Echo(
            SoundEffects.Arrange(
                (0f, Instruments.Marimba(N(C5), 0.8f, 0.4f)),
                (0.1f, Instruments.Marimba(N(E5), 0.8f, 0.4f)),
                (0.2f, Instruments.Marimba(N(G5), 0.85f, 0.4f)),
                (0.32f, Instruments.Marimba(N(C6), 1f, 0.9f)),
                (0.32f, Instruments.Marimba(N(E5), 0.6f, 0.9f)),
                (0.32f, Instruments.Marimba(N(C4), 0.6f, 0.9f)),
                (0.32f, Instruments.Chime(N(E6), 0.45f, 0.9f)),
                (0.4f, Instruments.Chime(N(G6), 0.45f, 0.8f)),
                (0.48f, Instruments.Chime(N(C7), 0.5f, 0.8f))),
            0.15f,
            0.3f,
            2),
        0.8f);
}
