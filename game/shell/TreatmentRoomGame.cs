using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The game as the engine is told of it: name, first scene, data and content folders, components, and the treat step.</summary>
public static class TreatmentRoomGame
{
    public static GameDescription Description { get; } = new()
    {
        Title = "Treatment Room",
        FirstScene = "Loader",
        DataFolderName = "treatment-room",
        // The game project copies its scenes, art and audio next to the binaries.
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "game"),
        Components = typeof(TreatmentRoomGame).Assembly,
        ScriptSteps = [TreatStep.Kind],
    };
}
