namespace TreatmentRoom.AudioGenerator;

/// <summary>
/// Levels a sound by how loud it is heard rather than by its peak: an effect's loudest 400 ms
/// (the window of momentary loudness) is brought to one level, so a short click and a long jingle
/// sit alike over the music, with a ceiling on the peak so that sounds overlapping never clip.
/// </summary>
public static class Loudness
{
    /// <summary>Loudest 400 ms of every effect, in dB of RMS below full scale.</summary>
    public const double EffectDb = -17;

    /// <summary>No effect's sample goes above this (dBFS): several of them and the music together stay under full scale.</summary>
    public const double EffectPeakDb = -5;

    /// <summary>The music's peak (dBFS); the scene plays it at a volume of its own.</summary>
    public const double MusicPeakDb = -3;

    public static float[] Effect(float[] samples)
    {
        double window = WindowRms(samples);
        double peak = Peak(samples);
        if (window <= 0 || peak <= 0) return samples;
        double gain = Math.Min(Db(EffectDb) / window, Db(EffectPeakDb) / peak);
        return Scaled(samples, gain);
    }

    public static float[] Music(float[] samples)
    {
        double peak = Peak(samples);
        return peak > 0 ? Scaled(samples, Db(MusicPeakDb) / peak) : samples;
    }

    /// <summary>The RMS of the loudest 400 ms stretch (the whole sound when shorter).</summary>
    public static double WindowRms(float[] samples)
    {
        int n = Math.Min(samples.Length, Mix.At(0.4));
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= n) sum -= samples[i - n] * (double)samples[i - n];
            if (i >= n - 1) best = Math.Max(best, sum);
        }
        return n > 0 ? Math.Sqrt(best / n) : 0;
    }

    public static double Peak(float[] samples)
    {
        double peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    private static double Db(double db) => Math.Pow(10, db / 20);

    private static float[] Scaled(float[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
        return samples;
    }
}
