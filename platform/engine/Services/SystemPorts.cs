namespace TreatmentRoom.Engine;

/// <summary>
/// What the engine needs of the operating system, handed over by the host in the form for the OS it runs on.
/// The engine keeps its own rules over them (which links may be opened, what a failed one tells the player,
/// one warning for a screen that cannot be kept awake, no screen held in a headless run).
/// </summary>
public sealed class SystemPorts
{
    /// <summary>The kind of platform the game reports, named as a player build of its kind is named (the host knows which).</summary>
    public required string Platform { get; init; }

    /// <summary>Where this OS keeps the user's application data, as an absolute path; the game's own folder is made
    /// inside it. Null when the OS names none (no home folder): the run then keeps everything in memory.</summary>
    public required string? DataHome { get; init; }

    /// <summary>Starts opening an absolute http or https link, already checked. Its task gives 0 once the link opened (or
    /// the opener has run long enough to have shown it) and another code when the opener gave up; null when it did not
    /// start. It may throw <see cref="System.ComponentModel.Win32Exception"/>, <see cref="InvalidOperationException"/>
    /// or <see cref="PlatformNotSupportedException"/> when it cannot be started.</summary>
    public required Func<string, Task<int>?> OpenLink { get; init; }

    /// <summary>Starts keeping the screen awake, until the returned hold is disposed. If it cannot start, or the hold ends
    /// by itself, the action is called (on any thread) with the reason, and a hold that never started is null.</summary>
    public required Func<Action<string>, IDisposable?> KeepAwake { get; init; }

    /// <summary>Total memory in MB, or null when the OS gives no figure. It may throw <see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/> or <see cref="InvalidDataException"/> saying why it is unknown.</summary>
    public required Func<int?> TotalMemoryMB { get; init; }

    /// <summary>The user's locale as the OS names it ("es_MX.UTF-8", "pt-BR"), which picks the language of a first
    /// start; null or an empty name when the OS gives none (English).</summary>
    public Func<string?>? Locale { get; init; }

    /// <summary>A text file reporting the memory available now (the kernel's report, where the OS keeps one), read in full
    /// at every check; null where there is none.</summary>
    public string? MemoryReport { get; init; }
}
