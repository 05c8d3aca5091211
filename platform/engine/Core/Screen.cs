using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>The screen as the game sees it: the design viewport's height and whether the display may sleep.</summary>
public sealed class Screen
{
    private readonly Runtime _runtime;
    private SleepTimeout _sleep = SleepTimeout.SystemSetting;

    internal Screen(Runtime runtime) => _runtime = runtime;

    /// <summary>The design viewport the engine calls the screen: 1280×720 whatever the window size.</summary>
    public static readonly Vector2 Size = new(1280, 720);

    public int Height => (int)Size.Y;
    public int Width => (int)Size.X;

    /// <summary>NeverSleep keeps the desktop awake for the rest of the run.</summary>
    public SleepTimeout SleepTimeout
    {
        get => _sleep;
        set
        {
            _sleep = value;
            if (value == SleepTimeout.NeverSleep) _runtime.Services.Sleep.KeepAwake();
        }
    }
}

public enum SleepTimeout { SystemSetting, NeverSleep }
