using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>Starts the store writer (built beside the tests) as a child process, as this user or as another.</summary>
internal static class StoreWriterProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "TreatmentRoom.StoreWriter.dll");

    public static string DotnetHost()
    {
        // The runtime directory is <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    public static ProcessStartInfo StartInfo(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add(Dll);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }

    /// <summary>Why the writer cannot run as a user whom file permissions apply to, or null. Root reads and writes
    /// every file, so as root the writer runs as nobody through su, which must then reach the test build.</summary>
    public static string? CannotRunUnprivileged()
    {
        if (!OperatingSystem.IsLinux())
            return "file permissions are tested on Linux only";
        if (Environment.UserName != "root")
            return null;
        if (!File.Exists("/bin/su") && !File.Exists("/usr/bin/su"))
            return "the tests run as root and su is not installed to run the store as another user";
        var (code, _) = RunAsNobody("test -r " + Quote(Dll) + " && test -x " + Quote(DotnetHost()));
        return code == 0 ? null : "the tests run as root and the user nobody cannot reach the test build to run the store";
    }

    /// <summary>Runs the writer's report mode on <paramref name="folder"/> as an unprivileged user: the lines it
    /// printed (values read, then warnings and errors logged).</summary>
    public static string[] ReportUnprivileged(string folder, params string[] frames)
    {
        string[] arguments = ["--report", folder, .. frames];
        if (Environment.UserName != "root")
        {
            using var direct = Process.Start(StartInfo(arguments))!;
            var said = direct.StandardOutput.ReadToEnd();
            direct.WaitForExit();
            Assert.Equal(0, direct.ExitCode);
            return said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        var (code, output) = RunAsNobody(string.Join(' ', new[] { DotnetHost(), Dll }.Concat(arguments).Select(Quote)));
        Assert.Equal(0, code);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static (int Code, string Output) RunAsNobody(string command)
    {
        var start = new ProcessStartInfo("su") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["nobody", "-s", "/bin/bash", "-c", "cd / && " + command])
            start.ArgumentList.Add(argument);
        using var su = Process.Start(start)!;
        var error = su.StandardError.ReadToEndAsync();
        var output = su.StandardOutput.ReadToEnd();
        su.WaitForExit();
        _ = error.Result;
        return (su.ExitCode, output);
    }

    private static string Quote(string argument) => "'" + argument.Replace("'", "'\\''") + "'";
}
