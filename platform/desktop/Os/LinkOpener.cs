using System.Diagnostics;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The desktop's opener of links, for each OS: on Linux xdg-open and on macOS open, each given the link as its one
/// argument and never through a shell; on Windows the shell's own handler of URLs, which has no program to name.
/// </summary>
internal static class LinkOpener
{
    // An opener that gives up does so at once (no browser, no handler); one still running after this
    // long has shown the page, whatever it reports when it ends.
    private static readonly TimeSpan Verdict = TimeSpan.FromSeconds(10);

    /// <summary>The opener of <paramref name="os"/> (see <see cref="Engine.SystemPorts.OpenLink"/>), starting its
    /// processes with <paramref name="start"/>.</summary>
    public static Func<string, Task<int>?> For(HostOs os, Func<ProcessStartInfo, Process?> start) => os switch
    {
        // The handler reports a failure by throwing; what it started, if anything, is the browser, whose exit
        // code says nothing about the link. (explorer, the other way in, exits with 1 even when it opened it.)
        HostOs.Windows => url =>
        {
            start(StartOf(os, url))?.Dispose();
            return Task.FromResult(0);
        },
        _ => url => start(StartOf(os, url)) is { } opener ? ExitOf(opener) : null,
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

    private static async Task<int> ExitOf(Process process)
    {
        using (process)
        using (var verdict = new CancellationTokenSource(Verdict))
        {
            try { await process.WaitForExitAsync(verdict.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return 0; }
            return process.ExitCode;
        }
    }
}
