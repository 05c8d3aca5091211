/*
 * Writes a 44-byte header and then the samples in order, relying on BinaryWriter's little-endian
 * output, and replaces any existing file at the path.
 */
namespace TreatmentRoom.AudioGenerator;

/// <summary>Writes mono 16-bit PCM WAV files of samples already at their level (see <see cref="Loudness"/>).</summary>
public static class WavFile
{
    public const int SampleRate = 44100;

    public static void Write(string path, float[] samples)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 more of header, then the data.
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
        // An overshoot flattens instead of wrapping round: 1.2 scales to 39320 and is stored as
        // 32767.
        foreach (var s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767), -32767, 32767));
    }
}
