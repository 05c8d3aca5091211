using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>A helper program the tests run to its end (a build, a Wine tool), failing loudly where it fails.</summary>
public static class Command
{
    /// <summary>
    /// Runs <paramref name="start"/> (its output is redirected here) and returns what it printed;
    /// throws with that output when it exits with another code than 0 (unless
    /// <paramref name="mayFail"/>) or is still running after <paramref name="timeout"/>.
    /// </summary>
    public static string Run(ProcessStartInfo start, TimeSpan timeout, bool mayFail = false)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        string what = $"{start.FileName} {string.Join(' ', start.ArgumentList)}";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not finish within {timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        if (process.ExitCode != 0 && !mayFail)
            throw new InvalidOperationException($"{what} failed with exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
        return output.Result;
    }
}
