/*
 * Renders each effect in the table, then the looping music, and saves each as a WAV named after
 * its entry. The table holds functions, so a sound is synthesised only when its turn comes, then
 * levelled in place by Loudness and passed to Write.
 */
using TreatmentRoom.AudioGenerator;

// Writes the game's sounds into the folder given (default: game/audio, this project's parent).
var folder = args.Length > 0 ? args[0] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
// Must come before the first Write, since File.Create fails in a missing folder; an existing
// folder is left as it is.
Directory.CreateDirectory(folder);
(string Name, Func<float[]> Make)[] effects =
[
    ("click", Sounds.Click),
    ("pop", Sounds.Pop),
    ("boing", Sounds.Boing),
    ("locked", Sounds.Locked),
    ("wrong", Sounds.Wrong),
    ("success", Sounds.Success),
    ("complete", Sounds.Complete),
    ("pick", ActionSounds.Pick),
    ("drop", ActionSounds.Drop),
    ("wipe", ActionSounds.Wipe),
    ("spray", ActionSounds.Spray),
    ("cream", ActionSounds.Cream),
    ("drops", ActionSounds.Drops),
    ("plaster", ActionSounds.Plaster),
    ("tweezers", ActionSounds.Tweezers),
    ("shot", ActionSounds.Shot),
    ("splint", ActionSounds.Splint),
    ("beep", ActionSounds.Beep),
    ("sweet", ActionSounds.Sweet),
    ("look", ActionSounds.Look),
    ("coins", ActionSounds.Coins),
    ("giggle", RoomSounds.Giggle),
    ("squeak", RoomSounds.Squeak),
    ("tick", RoomSounds.Tick),
    ("switch", RoomSounds.Switch),
    ("rustle", RoomSounds.Rustle),
    ("flicker", RoomSounds.Flicker),
];
foreach (var (name, make) in effects) Write(name, Loudness.Effect(make()));
Write("music", Loudness.Music(Sounds.Music()));

void Write(string name, float[] samples)
{
    var path = Path.Combine(folder, name + ".wav");
    WavFile.Write(path, samples);
    // Measured after levelling, so an effect reads either -17 dB loudest, or -5 dBFS peak with a
    // lower loudness when the peak ceiling was reached first.
    Console.WriteLine($"{path}: {samples.Length / (double)WavFile.SampleRate:0.000} s, loudest 400 ms {20 * Math.Log10(Loudness.WindowRms(samples)):0.0} dB, peak {20 * Math.Log10(Loudness.Peak(samples)):0.0} dBFS");
}
