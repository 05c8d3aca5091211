using TreatmentRoom.Game;

namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>
/// The kit's run over fixture scenes, started the way a host starts it, with this
/// assembly's fixture components, the game's treat step and a fresh data folder.
/// </summary>
public sealed class HostRig : TestGame
{
    public HostRig()
        : base(files => files.Game(typeof(HostRig).Assembly, TreatmentRoomGame.Description.ScriptSteps) with { FirstScene = "Level" })
    {
        Files.Clip("slide", """{ "length": 1, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [4, -3]], [1, [7, -3]]] } ] }""");
    }

    public string ScenesDir => Files.ScenesFolder;
    public string DataDir => Files.File("data");
    public StringWriter Terminal { get; } = new();
    public string File(string name) => Files.File(name);

    public RunOptions Options(string scene, int? frames = null, string? script = null, string? dump = null) => new()
    {
        Scene = scene, DataDir = DataDir, ScenesDir = ScenesDir, Frames = frames, ScriptFile = script, DumpStateFile = dump,
    };

    /// <summary>Opens the session and loads <paramref name="scene"/>, failing the test if it does not load.</summary>
    public HostRig Start(string scene)
    {
        Start(Options(scene), Terminal);
        return this;
    }
}
