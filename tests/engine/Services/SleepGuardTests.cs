/*
 * Checks how SleepGuard asks a port to keep the screen awake, and what it says when that fails or
 * stops. The port is a lambda that receives a callback for reporting a lost hold and returns the
 * hold, or null when there is none. Each test counts the requests or keeps the callback, so it can
 * end the hold at a moment it chooses, then looks at KeepingAwake and at the warnings in the
 * shared log field.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public class SleepGuardTests
{
    private readonly DebugLog _log = new(null, TextWriter.Null, terminalColours: false);

    /// <summary>A hold the port hands out, which says when it is disposed.</summary>
    private sealed class Hold : IDisposable
    {
        /// <summary>
        /// A count rather than a flag, so that a second disposal by the guard would show as 2.
        /// </summary>
        public int Disposed { get; private set; }
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void Holds_the_screen_once_for_the_run_and_lets_go_on_dispose()
    {
        var hold = new Hold();
        int asked = 0;
        var guard = new SleepGuard(_log, _ => { asked++; return hold; });

        guard.KeepAwake();
        // A repeated call while the hold is alive must not reach the port again.
        guard.KeepAwake();

        Assert.Equal(1, asked);
        Assert.True(guard.KeepingAwake);
        Assert.Equal(0, hold.Disposed);

        guard.Dispose();
        // The second Dispose must leave the hold alone: its count stays at 1.
        guard.Dispose();

        Assert.Equal(1, hold.Disposed);
        Assert.False(guard.KeepingAwake);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_way_that_cannot_start_is_one_warning_and_the_game_goes_on()
    {
        int asked = 0;
        using var guard = new SleepGuard(_log, lost =>
        {
            asked++;
            // The reason is reported before null is returned; the two together must make one
            // warning, not two.
            lost("systemd-inhibit could not be started (No such file or directory)");
            return null;
        });

        guard.KeepAwake();
        // A failed start is not tried again, so asked stays at 1 and the warning is not repeated.
        guard.KeepAwake();

        Assert.False(guard.KeepingAwake);
        Assert.Equal(1, asked);
        Assert.Equal("The screen may dim or lock during play: systemd-inhibit could not be started (No such file or directory).",
            Assert.Single(_log.Warnings));
    }

    // Whether the hold ends before the port has returned it (it ended at once) or later, on another thread.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_hold_that_ends_by_itself_is_one_warning(bool atOnce)
    {
        var hold = new Hold();
        Action<string>? report = null;
        using var guard = new SleepGuard(_log, lost =>
        {
            // Kept so that the test can report the loss after KeepAwake has returned.
            report = lost;
            // The guard hears of the loss before it has the hold, and must not count the hold
            // returned next as alive.
            if (atOnce) lost("caffeinate ended with code 1");
            return hold;
        });

        guard.KeepAwake();
        if (!atOnce)
        {
            Assert.True(guard.KeepingAwake);
            // Reported from a pool thread and awaited, so the asserts below run after the guard
            // has handled it.
            await Task.Run(() => report!("caffeinate ended with code 1"));
        }
        // A second report of the same loss, and the KeepAwake after it, must add no warning.
        report!("caffeinate ended with code 1");
        guard.KeepAwake();

        Assert.False(guard.KeepingAwake);
        Assert.Contains("code 1", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void A_hold_that_ends_after_the_guard_is_disposed_says_nothing()
    {
        Action<string>? report = null;
        var guard = new SleepGuard(_log, lost => { report = lost; return new Hold(); });
        guard.KeepAwake();

        guard.Dispose();
        // Disposing the guard ends the hold, so this late report is expected and is not worth a
        // warning.
        report!("systemd-inhibit ended with code 143");

        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_run_with_a_screen_asks_the_os_to_keep_it_awake(bool keepAwake)
    {
        int asked = 0;
        var test = TestServices.Ports();
        var system = new SystemPorts
        {
            Platform = test.Platform, DataHome = test.DataHome, OpenLink = test.OpenLink, TotalMemoryMB = test.TotalMemoryMB,
            KeepAwake = _ => { asked++; return new Hold(); },
        };
        // The keepAwake flag decides whether the counting port above is used at all.
        using var services = GameServices.Create(null, offline: true, "1.0.0", system, keepAwake, TextWriter.Null);

        services.Sleep.KeepAwake();

        // True in both cases: without a screen nothing is asked of the port, yet the guard counts
        // as keeping awake.
        Assert.True(services.Sleep.KeepingAwake);
        Assert.Equal(keepAwake ? 1 : 0, asked);
    }

    [Fact]
    public void A_headless_guard_counts_as_keeping_awake_without_a_warning()
    {
        using var guard = SleepGuard.Headless(_log);

        guard.KeepAwake();

        Assert.True(guard.KeepingAwake);
        Assert.Empty(_log.Warnings);
    }
}
