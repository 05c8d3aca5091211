/*
 * Drives each way of keeping a screen on through ScreenAwake.For, which takes an OS, a way to
 * start a process and a way to set the Windows execution state, and returns a function that makes
 * the hold. On Linux and macOS the hold is a process, so a StandIn records the request and runs
 * something harmless. On Windows it is a call, so a local function records flags and threads.
 * Tests judge the hold (null for none), the requests made and the reasons gathered in _lost.
 */
namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Each OS's way of keeping the screen awake: what it starts or calls, how it lets go, and how its failures read.</summary>
public sealed class ScreenAwakeTests
{
    private readonly StandIn _standIn = new();
    private readonly List<string> _lost = new();

    /// <summary>
    /// Given to the Linux and macOS forms, so that a stray call to the Windows function throws.
    /// </summary>
    private static uint NoCall(uint flags) => throw new InvalidOperationException("only Windows sets an execution state");

    /// <summary>
    /// Both command lines carry this process's id, so the holder also ends when the game does, even
    /// if nobody disposes the hold.
    /// </summary>
    public static TheoryData<HostOs, string, string[]> Holders => new()
    {
        { HostOs.Linux, "systemd-inhibit",
            ["--what=idle", "--who=" + AppDomain.CurrentDomain.FriendlyName, "--why=A game is being played", "--mode=block",
              "tail", "--pid=" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "/dev/null"] },
        { HostOs.MacOS, "caffeinate", ["-d", "-i", "-w", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)] },
    };

    [SkippableTheory]
    [MemberData(nameof(Holders))]
    public async Task A_holding_process_runs_for_the_hold_and_ends_with_it(HostOs os, string program, string[] arguments)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in is a Unix program");
        var hold = ScreenAwake.For(os, _standIn.Starting("sleep", "300"), NoCall)(_lost.Add);

        var asked = Assert.Single(_standIn.Asked);
        Assert.Equal(program, asked.FileName);
        Assert.Equal(arguments, asked.ArgumentList);
        Assert.False(asked.UseShellExecute);
        Assert.NotNull(hold);
        var holder = Assert.Single(_standIn.Started);
        Assert.True(StandIn.IsRunning(holder));

        // The second Dispose must do nothing, and the empty _lost below shows that an end asked
        // for is not reported as a loss.
        hold!.Dispose();
        hold.Dispose();

        await StandIn.WaitFor(() => !StandIn.IsRunning(holder), "the holder to end");
        Assert.False(StandIn.IsRunning(holder));
        Assert.Empty(_lost);
    }

    [SkippableTheory]
    [InlineData(HostOs.Linux, "systemd-inhibit ended with code 1")]
    [InlineData(HostOs.MacOS, "caffeinate ended with code 1")]
    public async Task A_holding_process_that_ends_by_itself_is_reported_once(HostOs os, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in is a Unix program");
        using var hold = ScreenAwake.For(os, _standIn.Starting("false"), NoCall)(_lost.Add);

        await StandIn.WaitFor(() => _lost.Count > 0, "the hold to be reported lost");

        Assert.Equal([reason], _lost);
    }

    [Theory]
    [InlineData(HostOs.Linux, "systemd-inhibit could not be started (No such file or directory)")]
    [InlineData(HostOs.MacOS, "caffeinate could not be started (No such file or directory)")]
    public void A_holding_process_that_cannot_start_is_no_hold_and_says_why(HostOs os, string reason)
    {
        Assert.Null(ScreenAwake.For(os, _standIn.Failing(), NoCall)(_lost.Add));
        Assert.Equal([reason], _lost);
    }

    [Fact]
    public void A_holding_process_that_did_not_start_is_no_hold_and_says_so()
    {
        Assert.Null(ScreenAwake.For(HostOs.Linux, _standIn.Answering(null), NoCall)(_lost.Add));
        Assert.Equal(["systemd-inhibit did not start"], _lost);
    }

    [Fact]
    public async Task On_windows_the_state_is_set_and_cleared_by_one_thread_of_its_own()
    {
        var calls = new List<(uint Flags, int Thread)>();
        uint Set(uint flags)
        {
            // The calls may come from another thread than the test's, hence the lock.
            lock (calls) calls.Add((flags, Environment.CurrentManagedThreadId));
            return ExecutionStateHold.Continuous;
        }

        // Asked from a thread that ends at once, as the loader's request can be.
        var hold = await Task.Run(() => ScreenAwake.For(HostOs.Windows, _standIn.Failing(), Set)(_lost.Add));
        Assert.NotNull(hold);
        var set = Assert.Single(calls);
        // 0x80000003 is the continuous flag 0x80000000 with display required (2) and system
        // required (1).
        Assert.Equal(0x80000003u, set.Flags);

        hold!.Dispose();
        hold.Dispose();

        // Windows keeps this state per thread, so clearing it from another thread would leave the
        // screen held. Exactly two entries also prove that the second Dispose made no call.
        Assert.Equal([(0x80000003u, set.Thread), (0x80000000u, set.Thread)], calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, set.Thread);
        Assert.Empty(_standIn.Asked);
        Assert.Empty(_lost);
    }

    /// <summary>
    /// Windows answers 0 for a refusal. A missing function throws instead, and that too must become
    /// a reason rather than escape to the caller.
    /// </summary>
    public static TheoryData<string, Func<uint, uint>, string> Refusals => new()
    {
        { "refused", _ => 0, "SetThreadExecutionState failed" },
        { "not there", _ => throw new EntryPointNotFoundException("SetThreadExecutionState"), "cannot be called" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void On_windows_a_state_that_cannot_be_set_is_no_hold_and_says_why(string how, Func<uint, uint> set, string reason)
    {
        var hold = ScreenAwake.For(HostOs.Windows, _standIn.Failing(), set)(_lost.Add);

        Assert.True(hold is null, how);
        Assert.Contains(reason, Assert.Single(_lost));
    }
}
