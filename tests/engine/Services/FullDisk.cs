using System.Diagnostics;

namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>A small file system of its own (a tmpfs mounted over a temp folder) that a filler file has filled up,
/// so writes in it fail as on a full disk, until <see cref="MakeRoom"/>. Mounting needs root on Linux.</summary>
internal sealed class FullDisk : IDisposable
{
    private readonly TempFolder _mountPoint = new();
    private readonly string _filler;

    private FullDisk()
    {
        _filler = Path.Combine(_mountPoint.Path, "filler");
    }

    /// <summary>The mounted folder; what a test puts there shares its space with the filler.</summary>
    public string Folder => _mountPoint.Path;

    /// <summary>A full disk, or null with why there cannot be one here.</summary>
    public static FullDisk? TryMake(out string why)
    {
        why = "";
        var disk = new FullDisk();
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk.Folder) != 0)
        {
            why = "a small file system can only be mounted as root on Linux";
            disk._mountPoint.Dispose();
            return null;
        }
        return disk;
    }

    /// <summary>Makes <paramref name="folder"/> in the disk, then fills what space is left.</summary>
    public string Fill(string folder)
    {
        var inside = Path.Combine(Folder, folder);
        Directory.CreateDirectory(inside);
        using var filler = new FileStream(_filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return inside;
    }

    /// <summary>The space comes back.</summary>
    public void MakeRoom() => File.Delete(_filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        _mountPoint.Dispose();
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
