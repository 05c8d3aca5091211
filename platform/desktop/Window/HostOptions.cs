using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>The command line, parsed and checked: the run itself, plus what only a window has.</summary>
internal sealed record HostOptions
{
    public RunOptions Run { get; init; } = new();

    /// <summary>Seconds per frame instead of the real frame time; null uses the real frame time.</summary>
    public float? FixedStep { get; init; }

    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
}
