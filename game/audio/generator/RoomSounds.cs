namespace TreatmentRoom.AudioGenerator;

/// <summary>
/// The sounds of the room answering a tap: short (at most 0.6 s), soft and playful, never louder in
/// meaning than a treatment's. No rest before them: nothing else sounds at the same tap.
/// </summary>
public static class RoomSounds
{
    /// <summary>The patient giggles: four quick "hee" syllables tumbling down (G6 E6 D6 C6), each a
    /// breathy vowel with a little upward flick and a fast wobble.</summary>
    public static float[] Giggle()
    {
        var mix = new Mix(Mix.At(0.55), loop: false);
        int[] notes = [91, 88, 86, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Voices.Hz(notes[i]);
            var hee = Voices.Glide(hz * 0.94, hz, 0.015);
            var breath = Voices.Band(61 + i, 0.1, 2500, 6000);
            mix.Add(i * 0.11, 0.14, t =>
                (hee(t) * (1 + 0.25 * Math.Sin(2 * Math.PI * 28 * t)) + 0.35 * hee(2 * t) + 0.2 * breath(t))
                * Voices.Envelope(t, 0.008, 0.035), 0.7);
        }
        return mix.Faded(outMs: 30);
    }

    /// <summary>A teddy's squeaker: a rubbery squeeze gliding up from E5 to C6 and back a little, nasal with its odd partials.</summary>
    public static float[] Squeak()
    {
        const double length = 0.32;
        var mix = new Mix(Mix.At(length), loop: false);
        double phase = 0, last = 0;
        mix.Add(0, length, t =>
        {
            double hz = Voices.Hz(76) + (Voices.Hz(84) - Voices.Hz(76)) * Math.Sin(Math.PI * Math.Min(1, t / 0.22));
            phase += 2 * Math.PI * hz * (t - last);
            last = t;
            return (Math.Sin(phase) + 0.45 * Math.Sin(3 * phase) + 0.2 * Math.Sin(5 * phase)) * Voices.Envelope(t, 0.02, 0.12);
        }, 0.6);
        return mix.Faded(outMs: 30);
    }

    /// <summary>A wall clock's hands whizzing round once: four quick ticks rising (C6 to C7), the last one a little bell.</summary>
    public static float[] Tick()
    {
        var mix = new Mix(Mix.At(0.55), loop: false);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Voices.Hz(notes[i]);
            mix.Add(i * 0.09, 0.05, t => Math.Sin(2 * Math.PI * hz * 2 * t) * Voices.Envelope(t, 0.0005, 0.006), 0.6);
            mix.Add(i * 0.09, 0.08, t => Math.Sin(2 * Math.PI * hz * t) * Voices.Envelope(t, 0.001, 0.015), 0.5);
        }
        mix.Add(0.3, 0.25, Voices.Bell(Voices.Hz(96), 0.07), 0.4);
        return mix.Faded(outMs: 30);
    }

    /// <summary>A lamp switched: a small plastic "click-clack" with a soft ring at G5.</summary>
    public static float[] Switch()
    {
        var mix = new Mix(Mix.At(0.2), loop: false);
        foreach (var (at, hz) in new[] { (0.0, 2400.0), (0.05, 1700.0) })
            mix.Add(at, 0.05, t => Math.Sin(2 * Math.PI * hz * t) * Voices.Envelope(t, 0.0003, 0.005), 0.8);
        mix.Add(0.05, 0.15, t => Math.Sin(2 * Math.PI * Voices.Hz(79) * t) * Voices.Envelope(t, 0.002, 0.03), 0.4);
        return mix.Faded(inMs: 0.3, outMs: 20);
    }

    /// <summary>A plant's leaves swaying: a leafy rustle that swells twice, bright and airy.</summary>
    public static float[] Rustle()
    {
        var mix = new Mix(Mix.At(0.5), loop: false);
        foreach (var (at, seed) in new[] { (0.0, 71), (0.2, 72) })
        {
            var leaves = Voices.Band(seed, 0.28, 1800, 7000);
            mix.Add(at, 0.28, t => leaves(t) * Math.Pow(Math.Sin(Math.PI * t / 0.28), 2) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 33 * t)));
        }
        return mix.Faded(outMs: 30);
    }

    /// <summary>The X-ray screen flickering: a light buzz that stutters three times, then a soft bright blip (E6) as it settles.</summary>
    public static float[] Flicker()
    {
        var mix = new Mix(Mix.At(0.5), loop: false);
        foreach (var at in new[] { 0.0, 0.1, 0.2 })
            mix.Add(at, 0.07, t => (Math.Sin(2 * Math.PI * 880 * t) + 0.5 * Math.Sin(2 * Math.PI * 1320 * t))
                * (0.5 + 0.5 * Math.Sign(Math.Sin(2 * Math.PI * 100 * t))) * Voices.Envelope(t, 0.002, 0.03), 0.5);
        mix.Add(0.3, 0.2, Voices.Bell(Voices.Hz(88), 0.06), 0.5);
        return mix.Faded(outMs: 30);
    }
}
