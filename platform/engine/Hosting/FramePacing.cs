namespace TreatmentRoom.Engine;

/// <summary>
/// How long each frame is and how fast frames come, for both hosts. With a <see cref="FixedStep"/>
/// every frame advances the game by exactly that (a deterministic run); without one, a headless run
/// advances by <see cref="HeadlessStep"/> and a window by the real frame time, at most
/// <see cref="MaxFrameSeconds"/>. A window asks the driver to wait for the display's refresh and caps
/// its frame rate at the display's rate, or draws as fast as it can when <see cref="Uncapped"/>.
/// </summary>
public sealed record FramePacing
{
    /// <summary>A headless frame without a fixed step: a 60 Hz display's.</summary>
    public const float HeadlessStep = 1f / 60;

    // A stall longer than this (a window being dragged, a debugger pause) counts as this long, so
    // one frame cannot throw a dragged tool across the screen or skip a whole animation.
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>The frame cap when the display does not say its refresh rate.</summary>
    public const int FallbackRefreshRate = 60;

    /// <summary>Set to 1, a window draws as fast as it can instead of at the display's rate (for the frame benchmark only).</summary>
    public const string UncappedVariable = "TREATMENT_ROOM_UNCAPPED";

    /// <summary>Seconds every frame advances the game by; null is the real frame time in a window, <see cref="HeadlessStep"/> headless.</summary>
    public float? FixedStep { get; init; }

    /// <summary>No frame cap: the frame benchmark measures what a frame costs, not how long the cap waits.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The unscaled seconds of each headless frame.</summary>
    public float HeadlessSeconds => FixedStep ?? HeadlessStep;

    /// <summary>The unscaled seconds of a window's frame that really took <paramref name="measured"/>.</summary>
    public float WindowSeconds(float measured) => FixedStep ?? MathF.Min(measured, MaxFrameSeconds);

    /// <summary>The frames per second a window is held to on a display of <paramref name="refreshRate"/> Hz
    /// (0 or less when it does not say); 0 is no cap.</summary>
    public int TargetFps(int refreshRate) => Uncapped ? 0 : refreshRate > 0 ? refreshRate : FallbackRefreshRate;

    /// <summary>Why the pacing cannot run, or null.</summary>
    internal string? Problem() =>
        FixedStep is { } step && (!(step > 0) || !float.IsFinite(step)) ? $"The fixed step must be a positive number of seconds, not {step}." : null;
}
