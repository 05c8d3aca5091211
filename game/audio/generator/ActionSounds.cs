namespace TreatmentRoom.AudioGenerator;

/// <summary>
/// The sounds of what the child does with a tool: picking it up, putting it on the right spot, and
/// one per family of treatment. A treatment's sound opens with a short rest (<see cref="Lead"/>)
/// because it starts in the same frame as the drop's: the drop is heard first, then the treatment.
/// Everything lives above 400 Hz, where a phone's small speaker still plays.
/// </summary>
public static class ActionSounds
{
    /// <summary>Seconds of rest before a treatment's sound, so the drop's "tock" stands alone.</summary>
    public const double Lead = 0.14;

    /// <summary>A tool lifted off the tray: a quick rising two-note blip (G5, C6).</summary>
    public static float[] Pick()
    {
        var mix = new Mix(Mix.At(0.16), loop: false);
        mix.Add(0, 0.16, Voices.Mallet(Voices.Hz(79), 0.05), 0.8);
        mix.Add(0.05, 0.11, Voices.Mallet(Voices.Hz(84), 0.06));
        return mix.Faded(inMs: 0.5, outMs: 20);
    }

    /// <summary>The tool is on the right spot: a round wooden "tock" with a bright fifth (C6, G6) over it, warm and sure.</summary>
    public static float[] Drop()
    {
        var mix = new Mix(Mix.At(0.22), loop: false);
        mix.Add(0, 0.22, t => Math.Sin(2 * Math.PI * Voices.Hz(72) * t) * Voices.Envelope(t, 0.001, 0.025), 0.9);
        mix.Add(0, 0.22, Voices.Bell(Voices.Hz(84), 0.07), 0.6);
        mix.Add(0.03, 0.19, Voices.Bell(Voices.Hz(91), 0.06), 0.4);
        return mix.Faded(inMs: 0.5, outMs: 30);
    }

    /// <summary>Cotton, a towel, a brush: two soft swishes back and forth.</summary>
    public static float[] Wipe() => Strokes(seed: 11, count: 2, stroke: 0.32, gap: 0.38, low: 900, high: 4000);

    /// <summary>A spray: two short hisses.</summary>
    public static float[] Spray() => Strokes(seed: 23, count: 2, stroke: 0.22, gap: 0.3, low: 2500, high: 9000);

    /// <summary>Cream rubbed in: a squeeze (a soft gliding tone) and a gentle smear of mid noise.</summary>
    public static float[] Cream()
    {
        double length = Lead + 0.7;
        var mix = new Mix(Mix.At(length), loop: false);
        var squeeze = Voices.Glide(520, 780, 0.08);
        mix.Add(Lead, 0.25, t => squeeze(t) * Voices.Envelope(t, 0.01, 0.07), 0.6);
        var smear = Voices.Band(31, 0.5, 500, 1800);
        mix.Add(Lead + 0.15, 0.5, t => smear(t) * Math.Sin(Math.PI * t / 0.5), 0.8);
        return mix.Faded(outMs: 40);
    }

    /// <summary>Drops, a spoon of syrup, a filling: three little water plinks rising (each a quick upward glide).</summary>
    public static float[] Drops()
    {
        var mix = new Mix(Mix.At(Lead + 0.75), loop: false);
        double[] starts = [0, 0.2, 0.4];
        for (int i = 0; i < starts.Length; i++)
        {
            var plink = Voices.Glide(700 + 120 * i, 1500 + 200 * i, 0.02);
            mix.Add(Lead + starts[i], 0.3, t => plink(t) * Voices.Envelope(t, 0.002, 0.045));
        }
        return mix.Faded(outMs: 30);
    }

    /// <summary>A plaster, a patch, a bandage, a sling: a short rip, then two soft pats to smooth it down.</summary>
    public static float[] Plaster()
    {
        var mix = new Mix(Mix.At(Lead + 0.75), loop: false);
        var rip = Voices.Band(41, 0.3, 1200, 6000);
        mix.Add(Lead, 0.3, t => rip(t) * Math.Pow(Math.Sin(Math.PI * t / 0.3), 2) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 60 * t)));
        foreach (var at in new[] { 0.4, 0.57 })
            mix.Add(Lead + at, 0.18, t => Math.Sin(2 * Math.PI * Voices.Hz(76) * t) * Voices.Envelope(t, 0.002, 0.03), 0.3);
        return mix.Faded(outMs: 30);
    }

    /// <summary>Tweezers: two tiny metal tinks and the little lift of what they took out.</summary>
    public static float[] Tweezers()
    {
        var mix = new Mix(Mix.At(Lead + 0.6), loop: false);
        foreach (var at in new[] { 0.0, 0.16 })
            foreach (var (hz, gain) in new[] { (2350.0, 0.3), (3720.0, 0.18), (5310.0, 0.1) })
                mix.Add(Lead + at, 0.12, t => Math.Sin(2 * Math.PI * hz * t) * Voices.Envelope(t, 0.0005, 0.02), gain);
        var lift = Voices.Glide(Voices.Hz(79), Voices.Hz(86), 0.05);
        mix.Add(Lead + 0.3, 0.3, t => lift(t) * Voices.Envelope(t, 0.005, 0.07), 0.5);
        return mix.Faded(outMs: 30);
    }

    /// <summary>A shot, made brave: a tiny soft "pik", then three bell notes rising (C6 E6 G6) to say it is already over.</summary>
    public static float[] Shot()
    {
        var mix = new Mix(Mix.At(Lead + 0.9), loop: false);
        mix.Add(Lead, 0.05, t => Math.Sin(2 * Math.PI * 1800 * t) * Voices.Envelope(t, 0.0005, 0.006), 0.5);
        int[] notes = [84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
            mix.Add(Lead + 0.12 + i * 0.1, 0.6, Voices.Bell(Voices.Hz(notes[i]), 0.15), 0.5);
        return mix.Faded(outMs: 60);
    }

    /// <summary>A splint set: two hollow wooden knocks a fourth apart (G5, C6).</summary>
    public static float[] Splint()
    {
        var mix = new Mix(Mix.At(Lead + 0.55), loop: false);
        foreach (var (at, note) in new[] { (0.0, 79), (0.2, 84) })
            mix.Add(Lead + at, 0.3, Voices.Mallet(Voices.Hz(note), 0.06));
        return mix.Faded(outMs: 30);
    }

    /// <summary>A thermometer reading: two soft beeps (C7) and a higher one (E7) for "all fine".</summary>
    public static float[] Beep()
    {
        var mix = new Mix(Mix.At(Lead + 0.7), loop: false);
        foreach (var (at, note) in new[] { (0.0, 96), (0.18, 96), (0.4, 100) })
            mix.Add(Lead + at, 0.12, t => Math.Sin(2 * Math.PI * Voices.Hz(note) * t) * Math.Min(1, t / 0.004) * Math.Min(1, (0.12 - t) / 0.01), 0.5);
        return mix.Faded(outMs: 20);
    }

    /// <summary>A sweet for being brave: a happy "mm-mm", two mallet notes sliding up (E5 to G5) with a little wobble.</summary>
    public static float[] Sweet()
    {
        var mix = new Mix(Mix.At(Lead + 0.6), loop: false);
        foreach (var (at, from, to) in new[] { (0.0, 76, 79), (0.22, 79, 84) })
        {
            var slide = Voices.Glide(Voices.Hz(from), Voices.Hz(to), 0.05);
            mix.Add(Lead + at, 0.3, t => slide(t) * (1 + 0.1 * Math.Sin(2 * Math.PI * 7 * t)) * Voices.Envelope(t, 0.01, 0.1), 0.7);
        }
        return mix.Faded(outMs: 40);
    }

    /// <summary>A close look (a magnifier, a torch, a mirror): a curious "ooh", a soft shimmer gliding up from E6 to A6.</summary>
    public static float[] Look()
    {
        var mix = new Mix(Mix.At(Lead + 0.7), loop: false);
        var ooh = Voices.Glide(Voices.Hz(88), Voices.Hz(93), 0.12);
        mix.Add(Lead, 0.55, t => ooh(t) * (1 + 0.15 * Math.Sin(2 * Math.PI * 6 * t)) * Voices.Envelope(t, 0.04, 0.18), 0.6);
        mix.Add(Lead + 0.1, 0.45, Voices.Bell(Voices.Hz(100), 0.12), 0.25);
        return mix.Faded(outMs: 40);
    }

    /// <summary>Coins: a bright two-note "ding-ding" (G6, C7), for a purchase made or a prize paid out.</summary>
    public static float[] Coins()
    {
        var mix = new Mix(Mix.At(0.6), loop: false);
        mix.Add(0, 0.6, Voices.Bell(Voices.Hz(91), 0.08), 0.7);
        mix.Add(0.08, 0.52, Voices.Bell(Voices.Hz(96), 0.22), 0.8);
        return mix.Faded(outMs: 60);
    }

    private static float[] Strokes(int seed, int count, double stroke, double gap, double low, double high)
    {
        var mix = new Mix(Mix.At(Lead + gap * (count - 1) + stroke + 0.02), loop: false);
        for (int i = 0; i < count; i++)
        {
            var noise = Voices.Band(seed + i, stroke, low, high);
            mix.Add(Lead + i * gap, stroke, t => noise(t) * Math.Pow(Math.Sin(Math.PI * t / stroke), 2));
        }
        return mix.Faded(outMs: 20);
    }
}
