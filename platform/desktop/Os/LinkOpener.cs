using System.Diagnostics;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The desktop's opener of links, for each OS: on Linux xdg-open and on macOS open, each given the link as its one
/// argument and never through a shell; on Windows the shell's own handler of URLs, which has no program to name.
/// </summary>
internal static class LinkOpener
{
    /// <summary>
    /// How long an opener may run from its start. One that gives up does so at once (no browser, no
    /// handler); one still running this long after its start has shown the page, or never will: it
    /// is ended with what it started, so a hung opener does not live on beside the game.
    /// </summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>The opener of <paramref name="os"/> (see <see cref="Engine.SystemPorts.OpenLink"/>), starting its
    /// processes with <paramref name="start"/> and ending each still running at <paramref name="deadline"/>.</summary>
    public static Func<string, Task<int>?> For(HostOs os, Func<ProcessStartInfo, Process?> start, TimeSpan deadline) => os switch
    {
        // The handler reports a failure by throwing; what it started, if anything, is the browser, whose exit
        // code says nothing about the link. (explorer, the other way in, exits with 1 even when it opened it.)
        HostOs.Windows => url =>
        {
            start(StartOf(os, url))?.Dispose();
            return Task.FromResult(0);
        },
        _ => url => start(StartOf(os, url)) is { } opener ? ExitOf(opener, deadline) : null,
    };

    /// <summary>What opening <paramref name="url"/> starts on <paramref name="os"/>.</summary>
    public static ProcessStartInfo StartOf(HostOs os, string url)
    {
        if (os == HostOs.Windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(os == HostOs.MacOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    private static async Task<int> ExitOf(Process process, TimeSpan deadline)
    {
        using (process)
        using (var verdict = new CancellationTokenSource(deadline))
        {
            try { await process.WaitForExitAsync(verdict.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                ChildProcesses.End(process, withTree: false);
                return 0;
            }
            return process.ExitCode;
        }
    }
}
