namespace TreatmentRoom.AudioGenerator;

/// <summary>The game's sounds. Every one is in C major so any two that overlap still agree.</summary>
public static class Sounds
{
    /// <summary>
    /// A soft, woody tock with a falling pitch: friendly rather than sharp, and with enough body
    /// (a short ring at E5 and B5 above the tick) to be heard over the music.
    /// </summary>
    public static float[] Click()
    {
        var mix = new Mix(Mix.At(0.12), loop: false);
        mix.Add(0, 0.12, t =>
        {
            double hz = 900 + 700 * Math.Exp(-t / 0.004);
            return Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / 0.008);
        });
        mix.Add(0, 0.12, t => Math.Sin(2 * Math.PI * Voices.Hz(76) * t) * Voices.Envelope(t, 0.002, 0.035), 0.7);
        mix.Add(0, 0.12, t => Math.Sin(2 * Math.PI * Voices.Hz(83) * t) * Voices.Envelope(t, 0.002, 0.02), 0.35);
        return mix.Faded(inMs: 0.5, outMs: 20);
    }

    /// <summary>A bubble pop: a sine whose pitch rises quickly, for a panel opening.</summary>
    public static float[] Pop()
    {
        var mix = new Mix(Mix.At(0.16), loop: false);
        var sweep = Voices.Glide(260, 1040, 0.035);
        mix.Add(0, 0.16, t => sweep(t) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.04));
        return mix.Faded(inMs: 0.5, outMs: 20);
    }

    /// <summary>
    /// A soft rubbery boing for a tool let go away from its target: a round tone (G4, with its
    /// octave and twelfth so a phone's small speaker, deaf below about 400 Hz, still carries it) whose
    /// pitch wobbles and settles, gentle enough that trying again never feels like a telling-off.
    /// </summary>
    public static float[] Boing()
    {
        const double length = 0.35;
        var mix = new Mix(Mix.At(length), loop: false);
        double phase = 0, last = 0;
        mix.Add(0, length, t =>
        {
            double hz = Voices.Hz(67) * (1 + 0.18 * Math.Exp(-t / 0.09) * Math.Sin(2 * Math.PI * 14 * t));
            phase += 2 * Math.PI * hz * (t - last);
            last = t;
            return (Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase)) * Math.Min(1, t / 0.004) * Math.Exp(-t / 0.11);
        });
        return mix.Faded(inMs: 0.5, outMs: 40);
    }

    /// <summary>A padlock rattling on its hanger, twice: a metal clink over a soft low knock, for a
    /// locked level that is tapped. Low and short, so it says "not yet" without scolding.</summary>
    public static float[] Locked()
    {
        var mix = new Mix(Mix.At(0.3), loop: false);
        foreach (var (at, knock) in new[] { (0.0, 60), (0.1, 67) }) // C4, then G4
        {
            mix.Add(at, 0.2, t => Math.Sin(2 * Math.PI * Voices.Hz(knock) * t) * Math.Min(1, t / 0.001) * Math.Exp(-t / 0.03), 0.8);
            // A few inharmonic partials dying fast: the shackle's clink.
            foreach (var (hz, gain) in new[] { (1870.0, 0.35), (2790.0, 0.25), (4130.0, 0.15) })
                mix.Add(at, 0.08, t => Math.Sin(2 * Math.PI * hz * t) * Math.Min(1, t / 0.0005) * Math.Exp(-t / 0.012), gain);
        }
        return mix.Faded(inMs: 0.5, outMs: 30);
    }

    /// <summary>A soft "uh-oh" for a wrong answer at the grown-ups' gate: two round mallet notes
    /// falling a third (E5, then C5), short and quiet in colour, so it says "not that one" and nothing more.</summary>
    public static float[] Wrong()
    {
        var mix = new Mix(Mix.At(0.5), loop: false);
        mix.Add(0.00, 0.25, Voices.Mallet(Voices.Hz(76), 0.09), 0.8); // E5
        mix.Add(0.16, 0.34, Voices.Mallet(Voices.Hz(72), 0.14), 0.9); // C5
        return mix.Faded(inMs: 0.5, outMs: 60);
    }

    /// <summary>Two bright bell notes a fifth apart, with a quiet sparkle above: one step done.</summary>
    public static float[] Success()
    {
        var mix = new Mix(Mix.At(0.8), loop: false);
        mix.Add(0.00, 0.8, Voices.Bell(Voices.Hz(84), 0.22)); // C6
        mix.Add(0.09, 0.71, Voices.Bell(Voices.Hz(91), 0.28)); // G6
        mix.Add(0.16, 0.64, Voices.Bell(Voices.Hz(100), 0.12), 0.25); // E7
        return mix.Faded(outMs: 60);
    }

    /// <summary>
    /// A rising arpeggio landing on a ringing C major chord, about two seconds. It opens with a rest
    /// as long as the finished step's two bells: the last step's sparkle and this start in the same
    /// frame, and the bells are heard first instead of blurring into the run.
    /// </summary>
    public static float[] Complete()
    {
        const double length = 2.1;
        var mix = new Mix(Mix.At(Rest + length), loop: false);
        int[] run = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < run.Length; i++)
            mix.Add(Rest + i * 0.12, length - i * 0.12, Voices.Bell(Voices.Hz(run[i]), 0.18), 0.8);
        double land = 0.55;
        foreach (int note in new[] { 72, 76, 79, 84, 88 }) // C5 E5 G5 C6 E6
            mix.Add(Rest + land, length - land, Voices.Mallet(Voices.Hz(note), 0.5), 0.55);
        mix.Add(Rest + land, length - land, Voices.Bass(Voices.Hz(48), length - land), 0.7); // C3
        for (int i = 0; i < 6; i++) // sparkle: a quick high trill fading out
            mix.Add(Rest + land + 0.1 + i * 0.07, 0.4, Voices.Bell(Voices.Hz(i % 2 == 0 ? 96 : 100), 0.08), 0.18 * (1 - i / 6.0));
        return mix.Faded(outMs: 350);
    }

    /// <summary>The jingle's opening rest, seconds: the finished step's bells have rung out by then.</summary>
    public const double Rest = 0.45;

    private const double Beat = 0.5; // 120 beats a minute
    private const int Bars = 8;

    // One token per eighth note: a note name, "-" to hold the previous note, "." for a rest.
    private static readonly string[] Melody =
    [
        "E5 G5 C6 - G5 - E5 -",
        "D5 G5 B5 - A5 G5 D5 -",
        "C5 E5 A5 - G5 E5 C5 -",
        "F5 - A5 - G5 F5 E5 D5",
        "E5 G5 C6 - D6 - C6 -",
        "B5 - G5 - A5 B5 G5 -",
        "A5 - F5 A5 G5 - E5 D5",
        "D5 - G5 - B4 - D5 -",
    ];

    // Chord per bar as MIDI notes: root (bass) first, then the triad the offbeat plucks play.
    private static readonly int[][] Chords =
    [
        [36, 60, 64, 67], // C
        [43, 59, 62, 67], // G
        [45, 60, 64, 69], // Am
        [41, 60, 65, 69], // F
        [36, 60, 64, 67], // C
        [43, 59, 62, 67], // G
        [41, 60, 65, 69], // F
        [43, 59, 62, 67], // G, leading back to the first bar's C
    ];

    /// <summary>
    /// Eight bars at 120 bpm (16 s): mallet melody, round bass on beats one and three, soft offbeat
    /// chord plucks and a quiet shaker. Rendered with wrap-around so it loops without a seam.
    /// </summary>
    public static float[] Music()
    {
        double length = Bars * 4 * Beat;
        var mix = new Mix(Mix.At(length), loop: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * 4 * Beat;
            var tokens = Melody[bar].Split(' ');
            for (int i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] is "-" or ".") continue;
                int held = 1;
                while (i + held < tokens.Length && tokens[i + held] == "-") held++;
                double start = barStart + i * Beat / 2;
                double ring = held * Beat / 2 + 0.6;
                mix.Add(start, ring, Voices.Mallet(Voices.Hz(Midi(tokens[i])), 0.25 + 0.1 * held), 0.55);
            }

            var chord = Chords[bar];
            double bassHz = Voices.Hz(chord[0]);
            mix.Add(barStart, 2 * Beat, Voices.Bass(bassHz, 2 * Beat), 0.5);
            mix.Add(barStart + 2 * Beat, 2 * Beat, Voices.Bass(bassHz * 1.5, 2 * Beat), 0.4);
            for (int beat = 0; beat < 4; beat++)
                for (int n = 1; n < chord.Length; n++)
                    mix.Add(barStart + (beat + 0.5) * Beat, 0.4, Voices.Mallet(Voices.Hz(chord[n]), 0.12), 0.09);
            for (int eighth = 0; eighth < 8; eighth++)
                mix.Add(barStart + eighth * Beat / 2, 0.06, Voices.Shaker(bar * 8 + eighth), eighth % 2 == 1 ? 0.05 : 0.025);
        }
        return mix.Samples;
    }

    private static int Midi(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int semitone = steps[name[0] - 'A'];
        int octave = name[^1] - '0';
        if (name.Length == 3) semitone += name[1] == '#' ? 1 : -1;
        return 12 * (octave + 1) + semitone;
    }
}
