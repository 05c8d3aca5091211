/*
 * Tests how the sleep guard starts, watches and ends the helper process that keeps the machine
 * awake. The guard takes a delegate that starts processes, so the tests record the requested
 * command and run a harmless program in its place, or throw. Tests that start a real program
 * return early outside Linux, as they rely on its command-line tools. xUnit creates a new instance
 * for each test, so the log and the recorded requests start empty.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace TreatmentRoom.Engine.Tests.Services;

public class SleepGuardTests
{
    private readonly DebugLog _log = new(null, TextWriter.Null, terminalColours: false);
    private readonly List<ProcessStartInfo> _asked = new();

    /// <summary>Records what the guard asks for and starts <paramref name="program"/> in its place.</summary>
    private Func<ProcessStartInfo, Process?> StartInstead(string program, params string[] arguments) => start =>
    {
        // Recorded before the start, so a request is kept even if the replacement program fails to
        // launch.
        _asked.Add(start);
        var standIn = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
            standIn.ArgumentList.Add(argument);
        return Process.Start(standIn);
    };

    private static async Task WaitFor(Func<bool> condition)
    {
        // Gives up silently after 30 seconds; the assertion after each call is what fails the test
        // then.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < deadline)
            await Task.Delay(20);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException once no process has this id, so that counts
            // as not running.
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [Fact]
    public async Task Holds_an_idle_inhibitor_for_the_run_and_ends_it_on_dispose()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var pid = 0;
        var start = StartInstead("sleep", "300");
        // The wrapper notes the process id because the guard owns the process object, and the test
        // must still look the process up after Dispose.
        var guard = new SleepGuard(_log, info =>
        {
            var holder = start(info);
            pid = holder!.Id;
            return holder;
        });

        guard.KeepAwake();
        // The repeated call must not start a second helper, which the single recorded request
        // below confirms.
        guard.KeepAwake();

        var asked = Assert.Single(_asked);
        Assert.Equal("systemd-inhibit", asked.FileName);
        Assert.Equal(["--what=idle", "--who=" + AppDomain.CurrentDomain.FriendlyName, "--why=A game is being played", "--mode=block", "sleep", "infinity"],
            asked.ArgumentList);
        Assert.False(asked.UseShellExecute);
        Assert.True(guard.KeepingAwake);
        Assert.True(IsRunning(pid));

        guard.Dispose();

        await WaitFor(() => !IsRunning(pid));
        Assert.False(IsRunning(pid));
        Assert.False(guard.KeepingAwake);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public async Task An_inhibitor_that_ends_by_itself_is_one_warning()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The program false exits at once with code 1, the code the warning must name.
        using var guard = new SleepGuard(_log, StartInstead("false"));

        guard.KeepAwake();
        await WaitFor(() => _log.Warnings.Count > 0);

        Assert.Contains("code 1", Assert.Single(_log.Warnings));
        Assert.False(guard.KeepingAwake);
    }

    [Fact]
    public void No_way_to_keep_awake_is_one_warning_and_the_game_goes_on()
    {
        // Process.Start throws this exception type when the program does not exist. The second
        // KeepAwake must neither throw nor add a warning.
        using var guard = new SleepGuard(_log, _ => throw new Win32Exception(2, "No such file or directory"));

        guard.KeepAwake();
        guard.KeepAwake();

        Assert.False(guard.KeepingAwake);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_headless_guard_starts_nothing()
    {
        using var guard = SleepGuard.Headless(_log);

        guard.KeepAwake();

        // A headless guard answers true although it has no helper, so callers see the same state
        // as after a successful start.
        Assert.True(guard.KeepingAwake);
        Assert.Empty(_log.Warnings);
    }
}
