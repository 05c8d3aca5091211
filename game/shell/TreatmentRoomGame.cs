using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The game as the engine is told of it: name, first scene, data and content folders, components, the treat and ad steps, and the ads section of the state dump.</summary>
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
        ScriptSteps = [TreatStep.Kind, AdStep.Kind],
        DumpSections = [AdsDump.Section],
        LanguageKey = StoredKeys.Language,
    };
}
