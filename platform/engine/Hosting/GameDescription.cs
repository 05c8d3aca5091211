using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// What the engine is told of the game it runs: its name, where a run starts, where its data and
/// content live, its components, and the script steps and dump sections it adds to the engine's.
/// </summary>
public sealed record GameDescription
{
    /// <summary>The game's name, for the window and the log's first line.</summary>
    public required string Title { get; init; }

    /// <summary>The scene a run starts in unless the command line names another.</summary>
    public required string FirstScene { get; init; }

    /// <summary>The folder under the user's data home (where the OS keeps application data) that keeps progress, log and analytics; the art cache has one of the same name.</summary>
    public required string DataFolderName { get; init; }

    /// <summary>The folder holding the game's "scenes", "art", "audio" and "fonts".</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The assembly with the game's components, whose version is the game's. A trimmed or natively
    /// compiled host keeps it whole (TrimmerRootAssembly), with the engine's and the ads' assemblies: scenes
    /// name their classes, which no code has to.</summary>
    public required Assembly Components { get; init; }

    /// <summary>Seconds after a screen change during which the game ignores presses (<see cref="Input.PressGuard"/>); 0 ignores none.</summary>
    public float PressGuard { get; init; }

    /// <summary>Script steps of the game's own, played beside the engine's.</summary>
    public IReadOnlyList<ScriptStepKind> ScriptSteps { get; init; } = [];

    /// <summary>Sections the state dump writes after the engine's own.</summary>
    public IReadOnlyList<StateDumpSection> DumpSections { get; init; } = [];

    /// <summary>The store key that keeps the player's language (its table's number); null keeps no choice, and every run
    /// starts in the locale's language.</summary>
    public string? LanguageKey { get; init; }

    public string ScenesFolder => Path.Combine(ContentFolder, "scenes");
    public string ArtFolder => Path.Combine(ContentFolder, "art");
    public string AudioFolder => Path.Combine(ContentFolder, "audio");
    public string FontsFolder => Path.Combine(ContentFolder, "fonts");
    public string LanguagesFolder => Path.Combine(ContentFolder, "languages");
}
