using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The engine's audio sources played through raylib's audio device: looping clips as music
/// streams, short clips as sounds with aliases for overlapping plays. Clips are the WAV files of
/// the game's audio folder, loaded on first use. Without an audio device every call is a silent
/// no-op and one warning says so. The device itself is opened on a worker thread from the start
/// (<see cref="StartOpening"/>): it needs no window, and so the main thread never waits for the
/// sound system. Music starts with a short fade, is handed from scene to scene without a restart,
/// fades out when stopped, and is fed by a thread of its own, so a slow frame (a scene load on a busy
/// computer) never lets it run dry; while the game is held (a full-screen ad, the window in the
/// background) everything pauses.
/// </summary>
internal sealed class AudioDevice : IAudioBackend, IDisposable
{
    private readonly string _folder;
    private readonly DebugLog _log;
    private readonly Dictionary<string, SoundVoices> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StreamedMusic> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _waiting = new();
    private readonly Task<bool> _device;
    private readonly List<Sound> _paused = new();
    private bool _opened, _closed, _held;

    // Every call that touches a music stream holds this: the feeder thread decodes into the streams
    // while the main thread starts, stops and fades them.
    private readonly object _gate = new();
    private Thread? _feeder;

    // Frames per half of a music stream's buffer: 8192 at 44.1 kHz is 186 ms, so the feeder may be
    // kept off the CPU that long on a loaded computer before the music runs dry. Raylib's default is
    // one device period, about 10 ms.
    private const int StreamBufferFrames = 8192;

    // How often the feeder looks at the streams: a small part of a buffer half.
    private const int FeedMilliseconds = 20;

    // Music fades in when it starts and out when it stops, so it never starts or ends on a step.
    internal const double FadeSeconds = 0.08;

    /// <param name="device">The device being opened, from <see cref="StartOpening"/>.</param>
    public AudioDevice(string audioFolder, DebugLog log, Task<bool> device)
    {
        _folder = Path.GetFullPath(audioFolder);
        _log = log;
        _device = device;
    }

    /// <summary>Opens raylib's audio device on a worker thread; true when it works.</summary>
    public static Task<bool> StartOpening() => Task.Run(() =>
    {
        Raylib.InitAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <summary>True once the device is open and working.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// Takes the device into use, waiting for it if it is still opening. Until then, sources that
    /// ask to play are remembered and those still active start here, so the host can start sound
    /// after its first frame is on screen and the first scene's sounds are only that much late.
    /// </summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        Ready = _device.GetAwaiter().GetResult();
        if (!Ready)
            _log.Warning("No audio device could be opened; the game runs without sound.");
        else
        {
            _feeder = new Thread(Feed) { IsBackground = true, Name = "music feeder" };
            _feeder.Start();
        }
        foreach (var source in _waiting)
            if (source.Owner is { Destroyed: false } && source.IsActiveAndEnabled) Play(source);
        _waiting.Clear();
    }

    public void Play(AudioSource source)
    {
        if (!_opened)
        {
            if (!_waiting.Contains(source)) _waiting.Add(source);
            return;
        }
        if (!Ready || source.Clip.Length == 0) return;
        if (source.Loop)
        {
            lock (_gate)
            {
                var music = Music(source.Clip);
                if (music is null) return;
                if (music.Owner is not null || music.Fading) Raylib.StopMusicStream(music.Music);
                music.Owner = source;
                music.Music.Looping = true;
                music.StartFade(1);
                music.Level = 0;
                Raylib.SetMusicVolume(music.Music, 0);
                Raylib.PlayMusicStream(music.Music);
                if (_held) Raylib.PauseMusicStream(music.Music);
                // Its buffer starts empty: the feeder fills it now rather than at its next round.
                Monitor.Pulse(_gate);
            }
        }
        else
        {
            // An effect asked for while the game is held would be heard out of context when it comes back.
            if (_held) return;
            var voices = Sounds(source.Clip);
            if (voices is null) return;
            int v = voices.VoiceFor(source);
            voices.Owners[v] = source;
            Raylib.SetSoundVolume(voices.Voices[v], source.Volume);
            Raylib.PlaySound(voices.Voices[v]);
        }
    }

    public void HandOver(AudioSource from, AudioSource to)
    {
        _waiting.Remove(from);
        if (!_opened)
        {
            if (!_waiting.Contains(to)) _waiting.Add(to);
            return;
        }
        lock (_gate)
        {
            if (Ready && _music.TryGetValue(from.Clip, out var music) && ReferenceEquals(music.Owner, from) && !music.Fading)
            {
                music.Owner = to;
                return;
            }
        }
        Play(to);
    }

    public void Hold(bool held)
    {
        if (held == _held) return;
        _held = held;
        if (!Ready) return;
        lock (_gate)
            foreach (var music in _music.Values)
            {
                if (music.Owner is null && !music.Fading) continue;
                if (held) Raylib.PauseMusicStream(music.Music);
                else Raylib.ResumeMusicStream(music.Music);
            }
        if (held)
        {
            foreach (var voices in _sounds.Values)
                for (int i = 0; i < voices.Count; i++)
                    if (Raylib.IsSoundPlaying(voices.Voices[i]))
                    {
                        Raylib.PauseSound(voices.Voices[i]);
                        _paused.Add(voices.Voices[i]);
                    }
        }
        else
        {
            foreach (var sound in _paused) Raylib.ResumeSound(sound);
            _paused.Clear();
        }
    }

    public void Stop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!Ready) return;
        lock (_gate)
            if (_music.TryGetValue(source.Clip, out var music) && ReferenceEquals(music.Owner, source))
            {
                music.Owner = null;
                music.StartFade(0);
                // Not yet faded in at all: nothing to fade out, and the frame update only looks after streams still sounding.
                if (!music.Fading) Raylib.StopMusicStream(music.Music);
            }
        if (_sounds.TryGetValue(source.Clip, out var voices))
            for (int i = 0; i < voices.Count; i++)
                if (ReferenceEquals(voices.Owners[i], source))
                {
                    Raylib.StopSound(voices.Voices[i]);
                    voices.Owners[i] = null;
                }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Ready) return false;
        lock (_gate)
            if (_music.TryGetValue(source.Clip, out var music) && ReferenceEquals(music.Owner, source))
                return _held || Raylib.IsMusicStreamPlaying(music.Music);
        if (_sounds.TryGetValue(source.Clip, out var voices))
            for (int i = 0; i < voices.Count; i++)
                if (ReferenceEquals(voices.Owners[i], source) && Raylib.IsSoundPlaying(voices.Voices[i])) return true;
        return false;
    }

    /// <summary>Once a frame: moves the music's fades on and follows volume changes of the sources playing.</summary>
    public void Update()
    {
        if (!Ready) return;
        lock (_gate)
            foreach (var music in _music.Values)
            {
                if (music.Owner is null && !music.Fading) continue;
                if (!_held)
                {
                    music.Advance(FadeSeconds);
                    if (music.Owner is null && !music.Fading)
                    {
                        Raylib.StopMusicStream(music.Music);
                        continue;
                    }
                }
                Raylib.SetMusicVolume(music.Music, (music.Owner?.Volume ?? music.LastVolume) * music.Level);
                if (music.Owner is { } owner) music.LastVolume = owner.Volume;
            }
    }

    // The feeder thread: refills the halves of every sounding stream's buffer that the device has
    // played, whatever the main thread is busy with.
    private void Feed()
    {
        lock (_gate)
            while (!_closed)
            {
                foreach (var music in _music.Values)
                    if (music.Owner is not null || music.Fading) Raylib.UpdateMusicStream(music.Music);
                Monitor.Wait(_gate, FeedMilliseconds);
            }
    }

    private string? ClipPath(string clip)
    {
        if (_missing.Contains(clip)) return null;
        var path = Path.GetFullPath(Path.Combine(_folder, clip + ".wav"));
        // A clip name comes from a scene file; it never reaches a file outside the game's sounds.
        bool inside = path.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (inside && File.Exists(path)) return path;
        _missing.Add(clip);
        _log.Error(inside ? $"Sound '{clip}' not found: {path}" : $"Sound '{clip}' is outside the audio folder {_folder}");
        return null;
    }

    private SoundVoices? Sounds(string clip)
    {
        if (_sounds.TryGetValue(clip, out var voices)) return voices;
        if (ClipPath(clip) is not { } path) return null;
        var bytes = File.ReadAllBytes(path);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            _missing.Add(clip);
            _log.Error($"Sound '{clip}' is not a WAV file raylib can read: {path}");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _missing.Add(clip);
            _log.Error($"Sound '{clip}' could not be prepared for the audio device: {path}");
            return null;
        }
        voices = new SoundVoices(sound);
        _sounds[clip] = voices;
        return voices;
    }

    private StreamedMusic? Music(string clip)
    {
        if (_music.TryGetValue(clip, out var music)) return music;
        if (ClipPath(clip) is not { } path) return null;
        byte[] pinned;
        using (var file = File.OpenRead(path))
        {
            pinned = GC.AllocateUninitializedArray<byte>((int)file.Length, pinned: true);
            file.ReadExactly(pinned);
        }
        Music stream;
        unsafe
        {
            fixed (byte* type = ".wav\0"u8)
            fixed (byte* p = pinned)
                stream = Raylib.LoadMusicStreamFromMemory((sbyte*)type, p, pinned.Length);
        }
        if (!Raylib.IsMusicValid(stream))
        {
            _missing.Add(clip);
            _log.Error($"Music '{clip}' is not a WAV file raylib can stream: {path}");
            return null;
        }
        music = new StreamedMusic(stream, pinned);
        _music[clip] = music;
        return music;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // The device is closed on this thread once it has finished opening, whether or not it was used.
        _device.GetAwaiter().GetResult();
        lock (_gate) Monitor.PulseAll(_gate);
        _feeder?.Join();
        foreach (var music in _music.Values) Raylib.UnloadMusicStream(music.Music);
        foreach (var voices in _sounds.Values) voices.Unload();
        _music.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
