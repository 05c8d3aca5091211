using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>The command line, parsed and checked: the run itself, plus what only a window has.</summary>
internal sealed record HostOptions
{
    /// <summary>The run itself, its frame pacing included.</summary>
    public RunOptions Run { get; init; } = new();

    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
}
