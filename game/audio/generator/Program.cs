/*
 * Renders each sound in the table to samples in memory, then saves it under its table name and
 * prints its length, one sound at a time.
 */
using TreatmentRoom.AudioGenerator;

// Writes the game's sounds into the folder given (default: game/audio, this project's parent).
var folder = args.Length > 0 ? args[0] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
// Leaves an existing folder as it is, so the generator can be rerun.
Directory.CreateDirectory(folder);
(string Name, Func<float[]> Make)[] sounds =
[
    ("click", Sounds.Click),
    ("pop", Sounds.Pop),
    ("boing", Sounds.Boing),
    ("locked", Sounds.Locked),
    ("success", Sounds.Success),
    ("complete", Sounds.Complete),
    ("music", Sounds.Music),
];
foreach (var (name, make) in sounds)
{
    var path = Path.Combine(folder, name + ".wav");
    var samples = make();
    WavFile.Write(path, samples);
    // Samples are mono, so count over rate gives seconds: the music's eight bars come to 16.
    Console.WriteLine($"{path}: {samples.Length / (double)WavFile.SampleRate:0.000} s");
}
