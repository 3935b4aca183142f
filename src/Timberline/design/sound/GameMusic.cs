/// <summary>
/// The background music, synthesised at start-up from the effects' own voices: a soft marimba over a wooden
/// pulse, in C major like the effects so the two agree. Two short loops that join seamlessly (a note still ringing
/// at the loop's end carries on at its start), kept at half the effects' sample rate to stay small.
/// </summary>
public sealed class GameMusic
{
    public const string MENU_LOOP = "MenuLoop";
    public const string PLAY_LOOP = "PlayLoop";

    /// <summary>The loops' sample rate: music this soft loses nothing above 11 kHz.</summary>
    public const int SAMPLE_RATE = SoundSynth.SAMPLE_RATE / 2;

    // MIDI note numbers.
    private const int A2 = 45, C3 = 48, F2 = 41, G2 = 43, E3 = 52;

    private GameMusic(AudioClip menu, AudioClip play)
    {
        Menu = menu;
        Play = play;
    }

    /// <summary>For the menu: unhurried, a chord a bar.</summary>
    public AudioClip Menu { get; }

    /// <summary>For play: a little livelier, with a bass and a tick on the off-beat.</summary>
    public AudioClip Play { get; }

    public static GameMusic Build()
    {
        AudioClip[] loops = new AudioClip[2];
        Parallel.For(0, 2, i => loops[i] = i == 0 ? MakeMenu() : MakePlay());
        return new GameMusic(loops[0], loops[1]);
    }

    // C, Am, F, G; the chord rising and falling in eighths, two octaves up.
    private static AudioClip MakeMenu()
    {
        int[][] chords = [[60, 64, 67, 72], [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67]];
        int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
        var loop = new Loop(bpm: 84f, bars: 4);
        for (int bar = 0; bar < 4; bar++)
        {
            for (int eighth = 0; eighth < 8; eighth++)
            {
                int note = chords[bar][order[eighth]] + 12;
                float accent = eighth == 0 ? 0.75f : 0.45f;
                loop.Add(bar, eighth * 0.5f, Instruments.Marimba(Instruments.Note(note), accent, 0.9f));
            }

            loop.Add(bar, 0f, Instruments.Marimba(Instruments.Note(chords[bar][0] - 12), 0.55f, 1.6f));
        }

        return loop.ToClip(MENU_LOOP);
    }

    // Am, F, C, G with a walking bass on the beats and a wood block on the off-beats.
    private static AudioClip MakePlay()
    {
        int[][] chords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];
        int[] bass = [A2, F2, C3, G2];
        int[] pattern = [0, 2, 1, 2, 0, 2, 1, 2];
        var loop = new Loop(bpm: 100f, bars: 4);
        for (int bar = 0; bar < 4; bar++)
        {
            for (int eighth = 0; eighth < 8; eighth++)
            {
                // A rest on the last eighth of every other bar, so the line breathes.
                if (eighth == 7 && bar % 2 == 1)
                {
                    continue;
                }

                int note = chords[bar][pattern[eighth]] + 12 + (eighth == 4 ? 12 : 0);
                loop.Add(bar, eighth * 0.5f, Instruments.Marimba(Instruments.Note(note), eighth % 2 == 0 ? 0.6f : 0.4f, 0.6f));
            }

            for (int beat = 0; beat < 4; beat++)
            {
                int low = beat == 3 ? bass[bar] + 7 : bass[bar];
                loop.Add(bar, beat, Instruments.Marimba(Instruments.Note(low), beat == 0 ? 0.7f : 0.5f, 0.8f));
                loop.Add(bar, beat + 0.5f, Instruments.WoodBlock(Instruments.Note(E3 + 36), 0.16f));
            }
        }

        return loop.ToClip(PLAY_LOOP);
    }

    /// <summary>A loop being written: notes placed by bar and beat, wrapping round its end.</summary>
    private sealed class Loop
    {
        private readonly float[] _samples;
        private readonly float _beatSeconds;

        public Loop(float bpm, int bars)
        {
            _beatSeconds = 60f / bpm;
            _samples = new float[SoundSynth.SampleCount(bars * 4 * _beatSeconds)];
        }

        public void Add(int bar, float beat, float[] note)
        {
            int at = SoundSynth.SampleCount(((bar * 4) + beat) * _beatSeconds);
            for (int i = 0; i < note.Length; i++)
            {
                _samples[(at + i) % _samples.Length] += note[i];
            }
        }

        // Mellowed, brought to one peak, and halved in rate (each pair of samples averaged).
        public AudioClip ToClip(string name)
        {
            float[] soft = SoundSynth.Normalize(SoundSynth.LowPass(_samples, 5000f), 0.8f);
            float[] half = new float[soft.Length / 2];
            for (int i = 0; i < half.Length; i++)
            {
                half[i] = (soft[2 * i] + soft[(2 * i) + 1]) * 0.5f;
            }

            return SoundSynth.ToClip(name, half, SAMPLE_RATE);
        }
    }
}
