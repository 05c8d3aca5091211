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
        // A small child's double tap comes about 0.2 s apart: its second tap must not press the next
        // screen's button. Longer and a grown-up's quick taps would start to go missing.
        PressGuard = 0.3f,
        ScriptSteps = [TreatStep.Kind, AdStep.Kind],
        DumpSections = [AdsDump.Section],
        LanguageKey = StoredKeys.Language,
    };
}
