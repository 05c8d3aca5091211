using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>xdotool on one display: finds a window by title and sends it real X pointer and key events.</summary>
public sealed class XdoTool(string display)
{
    public static bool Installed => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The id of the window titled exactly <paramref name="title"/>, waiting for it to be mapped.</summary>
    public string FindWindow(string title)
    {
        var output = Run("search", "--sync", "--onlyvisible", "--name", $"^{title}$");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
    }

    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Only a guard against a hung call (--sync waits on the X server, which a loaded machine makes slow).
        return Command.Run(start, WindowFixture.RunTimeout);
    }
}
