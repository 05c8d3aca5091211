namespace TreatmentRoom.AudioGenerator;

/// <summary>
/// A mono buffer that notes are added into. In loop mode a note that runs past the end wraps to the
/// start, so the last bar's tails ring on into the first bar and the loop point is inaudible.
/// </summary>
public sealed class Mix(int length, bool loop)
{
    public float[] Samples { get; } = new float[length];

    public static int At(double seconds) => (int)Math.Round(seconds * WavFile.SampleRate);

    /// <summary>Adds <paramref name="voice"/>(t) for t in [0, seconds) starting at <paramref name="start"/> seconds.</summary>
    public void Add(double start, double seconds, Func<double, double> voice, double gain = 1)
    {
        int first = At(start);
        int count = At(seconds);
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (loop) index %= Samples.Length;
            else if (index >= Samples.Length) break;
            Samples[index] += (float)(gain * voice(i / (double)WavFile.SampleRate));
        }
    }

    /// <summary>Ramps the first and last milliseconds to zero so a one-shot neither starts nor ends on a step.</summary>
    public float[] Faded(double inMs = 1, double outMs = 30)
    {
        int a = At(inMs / 1000), b = At(outMs / 1000);
        for (int i = 0; i < a && i < Samples.Length; i++) Samples[i] *= i / (float)a;
        for (int i = 0; i < b && i < Samples.Length; i++) Samples[^(i + 1)] *= i / (float)b;
        return Samples;
    }
}
