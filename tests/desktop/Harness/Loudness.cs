namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Measures on captured samples: a phone's small speaker (a 400 Hz high-pass), RMS over the
/// 400 ms window of momentary loudness, the stretches that sound, and runs of digital silence.
/// </summary>
public static class Loudness
{
    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>A second-order (two one-pole stages) high-pass at <paramref name="hz"/>: what a small speaker leaves.</summary>
    public static float[] HighPass(float[] x, double hz = 400, int rate = SoundCapture.Rate)
    {
        double a = Math.Exp(-2 * Math.PI * hz / rate);
        var y = (float[])x.Clone();
        for (int stage = 0; stage < 2; stage++)
        {
            double px = 0, py = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = (1 + a) / 2 * (y[i] - px) + a * py;
                px = y[i];
                py = v;
                y[i] = (float)v;
            }
        }
        return y;
    }

    /// <summary>The RMS, in dB, of the loudest 400 ms window within samples <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static double LoudestWindowDb(float[] x, int from, int to, int rate = SoundCapture.Rate)
    {
        int n = Math.Min(to - from, (int)(0.4 * rate));
        double sum = 0, best = 0;
        for (int i = from; i < to; i++)
        {
            sum += (double)x[i] * x[i];
            if (i - from >= n) sum -= (double)x[i - n] * x[i - n];
            if (i - from >= n - 1) best = Math.Max(best, sum);
        }
        return Db(Math.Sqrt(best / Math.Max(n, 1)));
    }

    /// <summary>The RMS, in dB, of every window of <paramref name="window"/> seconds (one each <paramref name="hop"/>) within the samples given.</summary>
    public static double[] WindowsDb(float[] x, int from, int to, double window = 0.4, double hop = 0.1, int rate = SoundCapture.Rate)
    {
        int n = (int)(window * rate), step = (int)(hop * rate);
        var list = new List<double>();
        for (int start = from; start + n <= to; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + n; i++) sum += (double)x[i] * x[i];
            list.Add(Db(Math.Sqrt(sum / n)));
        }
        return list.ToArray();
    }

    /// <summary>Stretches (first, end) that sound above <paramref name="floorDb"/>, split where it stays below for <paramref name="gapSeconds"/>.</summary>
    public static List<(int First, int End)> Sounding(float[] x, double floorDb = -70, double gapSeconds = 0.04, int rate = SoundCapture.Rate)
    {
        float floor = (float)Math.Pow(10, floorDb / 20);
        int gap = (int)(gapSeconds * rate);
        var parts = new List<(int, int)>();
        int first = -1, last = -1;
        for (int i = 0; i < x.Length; i++)
        {
            if (Math.Abs(x[i]) < floor) continue;
            if (first >= 0 && i - last > gap)
            {
                parts.Add((first, last + 1));
                first = -1;
            }
            if (first < 0) first = i;
            last = i;
        }
        if (first >= 0) parts.Add((first, last + 1));
        return parts;
    }

    /// <summary>The longest run of exact zeros between samples <paramref name="from"/> and <paramref name="to"/>: its length and first sample.</summary>
    public static (int Length, int At) LongestSilence(float[] x, int from, int to)
    {
        int longest = 0, at = from, run = 0;
        for (int i = from; i < to; i++)
        {
            run = x[i] == 0 ? run + 1 : 0;
            if (run > longest) (longest, at) = (run, i - run + 1);
        }
        return (longest, at);
    }

    /// <summary>How strongly the tone <paramref name="hz"/> sounds in samples <paramref name="from"/> to <paramref name="to"/> (Goertzel), in dB of its amplitude.</summary>
    public static double ToneDb(float[] x, int from, int to, double hz, int rate = SoundCapture.Rate)
    {
        double w = 2 * Math.PI * hz / rate, coefficient = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = from; i < to; i++)
        {
            double s0 = x[i] + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
        return Db(2 * Math.Sqrt(Math.Max(power, 0)) / Math.Max(to - from, 1));
    }

    public static double PeakDb(float[] x) => Db(x.Length == 0 ? 0 : x.Max(Math.Abs));
}
