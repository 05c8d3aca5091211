namespace TreatmentRoom.AudioGenerator;

/// <summary>Writes mono 16-bit PCM WAV files, scaled so the loudest sample sits at a chosen peak.</summary>
public static class WavFile
{
    public const int SampleRate = 44100;

    // -3 dBFS leaves headroom for the resampler and for several sounds playing at once.
    public const float PeakDb = -3f;

    public static void Write(string path, float[] samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        float gain = peak > 0 ? MathF.Pow(10, PeakDb / 20) / peak : 0;

        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * gain * 32767), -32767, 32767));
    }
}
