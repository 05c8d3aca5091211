namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>The screen's hold started on a worker: the frame that asks for it does not wait for the start, and the quit
/// waits for it, so what it started is always ended.</summary>
public sealed class DeferredHoldTests
{
    // Only bounds a wait that a fault would make endless; a sound run never comes near it.
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    private readonly List<string> _lost = new();

    private sealed class Holder : IDisposable
    {
        public int Ended;
        public void Dispose() => Interlocked.Increment(ref Ended);
    }

    [Fact]
    public void Asking_returns_before_the_start_finishes()
    {
        using var startMayFinish = new ManualResetEventSlim();
        bool askReturned = false, sawAskReturned = false;
        var holder = new Holder();
        var keepAwake = DeferredHold.Around(_ =>
        {
            // A start that waited in the asking thread would still be here when the bound runs out.
            startMayFinish.Wait(Bound);
            sawAskReturned = Volatile.Read(ref askReturned);
            return holder;
        });

        var hold = keepAwake(_lost.Add);
        Volatile.Write(ref askReturned, true);
        startMayFinish.Set();
        hold!.Dispose();

        Assert.True(sawAskReturned, "the start ran in the asking thread");
        Assert.Equal(1, holder.Ended);
        Assert.Empty(_lost);
    }

    [Fact]
    public async Task Ending_while_the_start_runs_waits_for_it_and_ends_what_it_started()
    {
        using var started = new ManualResetEventSlim();
        using var startMayFinish = new ManualResetEventSlim();
        var holder = new Holder();
        var hold = DeferredHold.Around(_ =>
        {
            started.Set();
            startMayFinish.Wait(Bound);
            return holder;
        })(_lost.Add)!;
        Assert.True(started.Wait(Bound), "the start never ran");

        var ending = Task.Run(hold.Dispose);
        startMayFinish.Set();
        await ending;
        hold.Dispose();

        Assert.Equal(1, holder.Ended);
    }

    public static TheoryData<string, Func<Action<string>, IDisposable?>, string?> Starts => new()
    {
        { "no hold, and says why", lost => { lost("systemd-inhibit could not be started (No such file or directory)"); return null; },
            "systemd-inhibit could not be started (No such file or directory)" },
        { "throws", _ => throw new IOException("disk gone"), "the hold could not be started (disk gone)" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_that_fails_is_reported_once_and_ending_it_is_quiet(string how, Func<Action<string>, IDisposable?> start, string? reason)
    {
        var hold = DeferredHold.Around(start)(_lost.Add)!;

        hold.Dispose();
        hold.Dispose();

        Assert.True(_lost.SequenceEqual([reason!]), $"{how}: {string.Join(" | ", _lost)}");
    }
}
