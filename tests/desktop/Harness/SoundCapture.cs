using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// What a game run plays, without a sound card: ALSA's file plugin (over the null sink) writes the
/// device's output into a FIFO, which is drained here at the device's byte rate (48 kHz, two
/// channels of 32-bit float), so the game is paced like a real sound card and the samples are a
/// wall-clock timeline. Give the run <see cref="Environment"/>; after it has exited,
/// <see cref="Samples"/> holds the left channel.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    public const int Rate = 48000;
    private const int BytesPerSecond = Rate * 2 * 4;

    private readonly string _fifo;
    private readonly Thread _drain;
    private readonly MemoryStream _bytes = new();
    private volatile bool _opened;

    public SoundCapture(string folder)
    {
        _fifo = Path.Combine(folder, "sound.fifo");
        using (var mkfifo = Process.Start("mkfifo", [_fifo])) mkfifo.WaitForExit();
        if (!File.Exists(_fifo)) throw new IOException($"could not make the FIFO {_fifo}");
        var conf = Path.Combine(folder, "capture.conf");
        File.WriteAllText(conf, $$"""
            pcm.cap { type file; slave.pcm "null"; file "{{_fifo}}"; format "raw" }
            pcm.!default { type plug; slave { pcm "cap"; format FLOAT_LE; rate {{Rate}}; channels 2 } }
            """);
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        Environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["ALSA_CONFIG_PATH"] = $"/usr/share/alsa/alsa.conf:{conf}",
            // miniaudio tries PulseAudio first where it is installed; a server that is not there makes it take ALSA.
            ["PULSE_SERVER"] = Path.Combine(folder, "no-pulse-server"),
        };
        _drain = new Thread(Drain) { IsBackground = true, Name = "sound capture" };
        _drain.Start();
    }

    public IReadOnlyDictionary<string, string?> Environment { get; }

    /// <summary>The left channel of everything played, from the device's first write; only after the run has exited.</summary>
    public float[] Samples
    {
        get
        {
            if (!_opened)
            {
                // The game never opened its device: open the writing end once, so the drain sees the end.
                using var writer = new FileStream(_fifo, FileMode.Open, FileAccess.Write);
            }
            _drain.Join();
            var raw = _bytes.ToArray();
            var left = new float[raw.Length / 8];
            for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToSingle(raw, i * 8);
            return left;
        }
    }

    private void Drain()
    {
        using var fifo = new FileStream(_fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        _opened = true;
        var clock = Stopwatch.StartNew();
        var buffer = new byte[65536];
        long taken = 0;
        while (true)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * BytesPerSecond) / 8 * 8 - taken;
            if (due <= 0)
            {
                Thread.Sleep(3);
                continue;
            }
            int read = fifo.Read(buffer, 0, (int)Math.Min(due, buffer.Length));
            if (read == 0) return;
            _bytes.Write(buffer, 0, read);
            taken += read;
        }
    }

    public void Dispose() => _bytes.Dispose();
}
