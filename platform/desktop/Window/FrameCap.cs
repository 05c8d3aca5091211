using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Holds the window to its frame rate by sleeping until each frame's time, where the OS's sleep
/// is exact to a fraction of a millisecond (Linux and macOS: nanosleep). raylib's own cap sleeps
/// most of the wait and then spins on the clock through the rest, which on a still screen is
/// most of the main thread's work. Each frame's time is one period after the last one's, so a
/// frame that wakes a little late does not put the ones after it back; a run that fell more
/// than a frame behind counts again from now. On Windows, whose sleep is only as fine as its timer
/// period, raylib's cap stays (<see cref="For"/> gives none).
/// </summary>
internal sealed class FrameCap
{
    private readonly long _period;
    private long _next;

    private FrameCap(int fps) => _period = Stopwatch.Frequency / fps;

    /// <summary>The cap for <paramref name="fps"/> frames a second; null for no cap (0) or where raylib's own must serve.</summary>
    public static FrameCap? For(int fps) => fps > 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) ? new FrameCap(fps) : null;

    /// <summary>Sleeps until the next frame is due (once a frame, after it is on screen).</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        if (_next == 0 || now - _next > _period) _next = now;
        // A signal (the runtime stops threads with them) ends a sleep early: sleep again for what is left.
        while (now < _next)
        {
            long nanoseconds = (long)((_next - now) * (1e9 / Stopwatch.Frequency));
            var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            nanosleep(request, IntPtr.Zero);
            now = Stopwatch.GetTimestamp();
        }
        _next += _period;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int nanosleep(in TimeSpec request, IntPtr remaining);
}
