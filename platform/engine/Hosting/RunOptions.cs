namespace TreatmentRoom.Engine;

/// <summary>What a run is asked to do, as the command line gives it.</summary>
public sealed class RunOptions
{
    /// <summary>The first scene, by catalogue name; null is the game's own first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The data folder; null picks the user's one, where the OS keeps application data.</summary>
    public string? DataDir { get; init; }

    public bool Offline { get; init; }

    /// <summary>How many frames the run lasts; null runs until the script is done (or the host closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Each frame's length and the frame rate (see <see cref="FramePacing"/>).</summary>
    public FramePacing Pacing { get; init; } = new();

    /// <summary>A JSON script of input steps to play through the normal input path.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>Where to write the state dump at the end of the run.</summary>
    public string? DumpStateFile { get; init; }

    /// <summary>Runs once the run's runtime exists, before its first scene loads: the settings of
    /// parts outside the engine that the command line gives (the ad networks' simulation).</summary>
    public Action<Runtime>? Prepare { get; init; }

    /// <summary>The language to play this run in, by its table's code ("es", "pt-BR"), whatever the store and the locale
    /// say; the store keeps the player's own choice. Null for the player's language.</summary>
    public string? Language { get; init; }

    /// <summary>The log's debug lines too (each button pressed, each tap), on the terminal and in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The scenes folder; null is the game's content's.</summary>
    public string? ScenesDir { get; init; }
}
