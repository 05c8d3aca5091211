using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests;

/// <summary>The kit's run of the game: its components, art and script steps over its own scene files, or over fixture
/// scenes of a test's own (<see cref="Fixture"/>).</summary>
public class GameRun : TestGame
{
    public static string ScenesFolder => TreatmentRoomGame.Description.ScenesFolder;

    /// <param name="scene">A scene to load at once, or null to load one later.</param>
    public GameRun(string? scene = null, GameServices? services = null, SceneFiles? scenes = null)
        : base(TreatmentRoomGame.Description, services, scenes)
    {
        if (scene is not null) this.Load(scene);
    }

    /// <summary>A run over fixture scenes of its own, beside the game's prefabs and clips; they go with the run.</summary>
    protected GameRun(GameServices? services, params (string Name, string Json)[] scenes)
        : base(files =>
        {
            Fill(files, [], scenes);
            return TreatmentRoomGame.Description;
        }, services)
    {
    }

    /// <summary>Scene files holding the game's prefabs and clips, the game's scenes named and fixture scenes of a test's own.</summary>
    public static SceneFiles Fixture(IEnumerable<string> gameScenes, params (string Name, string Json)[] scenes) =>
        Fill(new SceneFiles(), gameScenes, scenes);

    private static SceneFiles Fill(SceneFiles files, IEnumerable<string> gameScenes, (string Name, string Json)[] scenes)
    {
        files.CopyFrom(ScenesFolder, gameScenes);
        foreach (var (name, json) in scenes) files.Scene(name, json);
        return files;
    }

    /// <summary>Types the answer to the grown-ups' question on the menu's keypad.</summary>
    public void AnswerTheGate()
    {
        foreach (char digit in Get<ParentGate>("Gate").Answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            Tap($"Canvas/GatePanel/Card/Keys/Key{digit}");
    }

    /// <summary>A sideways swipe through the middle of the screen, one page toward the end of the strip.</summary>
    public void SwipeToNext() => Drag(new Vector2(800, 360), new Vector2(600, 360));
}
