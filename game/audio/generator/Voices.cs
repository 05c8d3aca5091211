namespace TreatmentRoom.AudioGenerator;

/// <summary>The instruments: each is a function of time in seconds since the note began.</summary>
public static class Voices
{
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;

    /// <summary>Wooden mallet (marimba-like): the 4th and 10th partials fade much faster than the fundamental.</summary>
    public static Func<double, double> Mallet(double hz, double decay = 0.45) => t =>
        Attack(t, 0.004) * (
            Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / decay)
            + 0.25 * Math.Sin(2 * Math.PI * hz * 4 * t) * Math.Exp(-t / (decay * 0.18))
            + 0.06 * Math.Sin(2 * Math.PI * hz * 10 * t) * Math.Exp(-t / (decay * 0.06)));

    /// <summary>Small bell / music box: harmonic, bright at the start, long soft tail.</summary>
    public static Func<double, double> Bell(double hz, double decay = 0.35) => t =>
        Attack(t, 0.002) * (
            Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / decay)
            + 0.35 * Math.Sin(2 * Math.PI * hz * 2 * t) * Math.Exp(-t / (decay * 0.5))
            + 0.12 * Math.Sin(2 * Math.PI * hz * 3.01 * t) * Math.Exp(-t / (decay * 0.3)));

    /// <summary>Round plucked bass: fundamental plus a touch of the octave, soft attack so it never thumps.</summary>
    public static Func<double, double> Bass(double hz, double length) => t =>
        Attack(t, 0.012) * Math.Exp(-t / 0.6) * Math.Min(1, (length - t) / 0.05) * (
            Math.Sin(2 * Math.PI * hz * t) + 0.2 * Math.Sin(2 * Math.PI * hz * 2 * t));

    /// <summary>A very short burst of seeded noise, high-passed by differencing: a soft shaker.</summary>
    public static Func<double, double> Shaker(int seed)
    {
        var random = new Random(seed);
        var noise = new double[Mix.At(0.06)];
        double previous = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            double n = random.NextDouble() * 2 - 1;
            noise[i] = n - previous;
            previous = n;
        }
        return t =>
        {
            int i = (int)(t * WavFile.SampleRate);
            return i < noise.Length ? noise[i] * Attack(t, 0.003) * Math.Exp(-t / 0.015) : 0;
        };
    }

    /// <summary>
    /// Seeded noise band-passed between <paramref name="lowHz"/> and <paramref name="highHz"/> (one-pole filters each
    /// way), <paramref name="seconds"/> long: the stuff of swishes, sprays and rips. Silent past its end.
    /// </summary>
    public static Func<double, double> Band(int seed, double seconds, double lowHz, double highHz)
    {
        var random = new Random(seed);
        var band = new double[Mix.At(seconds)];
        double a = Math.Exp(-2 * Math.PI * highHz / WavFile.SampleRate), b = Math.Exp(-2 * Math.PI * lowHz / WavFile.SampleRate);
        double low = 0, slow = 0;
        for (int i = 0; i < band.Length; i++)
        {
            double n = random.NextDouble() * 2 - 1;
            low = (1 - a) * n + a * low;
            slow = (1 - b) * low + b * slow;
            band[i] = (low - slow) * 4;
        }
        return t =>
        {
            int i = (int)(t * WavFile.SampleRate);
            return i < band.Length ? band[i] : 0;
        };
    }

    /// <summary>A sine whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz with time constant <paramref name="tau"/>.</summary>
    public static Func<double, double> Glide(double from, double to, double tau) => t =>
        Math.Sin(2 * Math.PI * (to * t - (to - from) * tau * (1 - Math.Exp(-t / tau))));

    /// <summary>A rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Envelope(double t, double attack, double decay) => Attack(t, attack) * Math.Exp(-Math.Max(0, t - attack) / decay);
}
