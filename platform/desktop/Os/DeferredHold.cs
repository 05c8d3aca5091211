namespace TreatmentRoom.Desktop;

/// <summary>
/// A hold on the screen (<see cref="ScreenAwake"/>) whose start runs on a worker thread. On Linux and macOS a start is
/// a child process, a fork and an exec of milliseconds, and a scene asks for it in its first frame, which would wait
/// for it. Ending the hold waits for its start to finish and then ends what it started, so no holder outlives the game.
/// </summary>
internal sealed class DeferredHold : IDisposable
{
    private readonly Task<IDisposable?> _starting;
    private int _ended;

    private DeferredHold(Task<IDisposable?> starting) => _starting = starting;

    /// <summary>The same way of holding the screen awake, each start moved to a worker thread.</summary>
    public static Func<Action<string>, IDisposable?> Around(Func<Action<string>, IDisposable?> keepAwake) =>
        lost => new DeferredHold(Task.Run(() =>
        {
            try
            {
                return keepAwake(lost);
            }
            // Nothing waits for the start any more to hear of its failure: the game plays on without the hold, as
            // it does when the holder cannot start, instead of failing at the quit.
            catch (Exception e)
            {
                lost($"the hold could not be started ({e.Message})");
                return null;
            }
        }));

    /// <summary>Ends the hold once its start has finished.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        _starting.GetAwaiter().GetResult()?.Dispose();
    }
}
