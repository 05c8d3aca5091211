using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Windows' way of keeping the display and the system awake: the execution state of a thread. The state belongs to
/// the thread that set it, and the game's requests come from whichever thread runs the game at the time, so a thread
/// of its own sets it, waits until the hold is disposed, and clears it.
/// </summary>
internal sealed partial class ExecutionStateHold : IDisposable
{
    public const uint Continuous = 0x80000000;
    public const uint SystemRequired = 0x00000001;
    public const uint DisplayRequired = 0x00000002;

    private readonly Func<uint, uint> _setExecutionState;
    private readonly ManualResetEventSlim _answered = new();
    private readonly ManualResetEventSlim _released = new();
    private readonly Thread _thread;
    private string? _refused;
    private int _disposed;

    private ExecutionStateHold(Func<uint, uint> setExecutionState)
    {
        _setExecutionState = setExecutionState;
        _thread = new Thread(Hold, maxStackSize: 256 * 1024) { IsBackground = true, Name = "Screen kept awake" };
    }

    /// <summary>Sets the state with <paramref name="setExecutionState"/> on a thread of its own; null, with
    /// <paramref name="lost"/> told why, when it could not be set.</summary>
    public static ExecutionStateHold? Start(Func<uint, uint> setExecutionState, Action<string> lost)
    {
        var hold = new ExecutionStateHold(setExecutionState);
        hold._thread.Start();
        hold._answered.Wait();
        if (hold._refused is not { } why)
            return hold;
        hold.Dispose();
        lost(why);
        return null;
    }

    /// <summary>Clears the state, on the thread that set it, and waits until it has.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _released.Set();
        _thread.Join();
        _answered.Dispose();
        _released.Dispose();
    }

    private void Hold()
    {
        try
        {
            if (_setExecutionState(Continuous | DisplayRequired | SystemRequired) == 0)
                _refused = "Windows refused to keep the display on (SetThreadExecutionState failed)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _refused = $"SetThreadExecutionState cannot be called ({e.Message})";
        }
        _answered.Set();
        if (_refused is not null)
            return;
        _released.Wait();
        _setExecutionState(Continuous);
    }

    /// <summary>The previous state, or 0 when the call failed.</summary>
    [LibraryImport("kernel32.dll")]
    internal static partial uint SetThreadExecutionState(uint flags);
}
