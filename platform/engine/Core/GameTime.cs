namespace TreatmentRoom.Engine;

/// <summary>
/// Frame clocks. Scaled time stops at <see cref="Scale"/> 0; unscaled ("real") time is the host's
/// frame clock: wall time in a window, the fixed step in headless runs.
/// </summary>
public sealed class GameTime
{
    private float _scale = 1f;

    /// <summary>The one global time scale; it survives scene loads.</summary>
    public float Scale { get => _scale; set => _scale = float.IsNaN(value) || value < 0 ? 0 : value; }

    /// <summary>This frame's duration in scaled seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's duration in real seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the run started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the run started.</summary>
    public double RealTimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _scale;
        TimeSinceStart += DeltaTime;
        RealTimeSinceStart += realDelta;
        FrameCount++;
    }
}
