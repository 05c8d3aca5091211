using System.Diagnostics;
using System.Globalization;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Desktop.Tests.Os;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The window game's own programs do not outlive it, however it ends. The screen-awake holder that the loading screen
/// asks for is a stand-in for systemd-inhibit first on PATH, which records its id and then runs the command it was
/// given, as systemd-inhibit does, or one that would hold for ever: then only the game can end it.
/// </summary>
public sealed class ChildExitTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const string Inhibitor = """
        #!/bin/sh
        echo $$ >> "$HOLDERS"
        while [ "${1#--}" != "$1" ]; do shift; done
        [ -n "$HOLD_FOR_EVER" ] && exec sleep 300
        exec "$@"
        """;

    // How the game ends, and whether the holder runs its own command (which waits for the game) or holds for ever.
    // A game killed with SIGKILL has no chance to end anything: there the holder's command must notice by itself.
    public static TheoryData<string, bool> Endings => new()
    {
        { "its frames run out", false },
        { "SIGTERM", false },
        { "SIGKILL", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public async Task The_screen_holder_ends_with_the_game(string ending, bool ownCommand)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in is a Unix shell script");
        var folder = Fixture.NewFolder("child-exit");
        var programs = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var inhibitor = Path.Combine(programs, "systemd-inhibit");
        File.WriteAllText(inhibitor, Inhibitor.ReplaceLineEndings("\n") + "\n");
        using (var chmod = Process.Start("chmod", ["u+x", inhibitor])) chmod.WaitForExit();
        var holders = Path.Combine(folder, "holders");
        var environment = Fixture.Environment(new Dictionary<string, string?>
        {
            ["PATH"] = programs + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["HOLDERS"] = holders,
            ["HOLD_FOR_EVER"] = ownCommand ? null : "1",
        });
        var frames = ending == "its frames run out" ? "120" : "1000000";

        using var game = Install.Start(["--offline", "--frames", frames, "--data-dir", Path.Combine(folder, "data")], environment);
        game.StandardInput.Close();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        await StandIn.WaitFor(() => File.Exists(holders) && File.ReadAllText(holders).EndsWith('\n'), "the game's children to be listed");
        Assert.True(File.Exists(holders), "the game held the screen awake through no stand-in");
        int holder = int.Parse(File.ReadAllText(holders).Trim(), CultureInfo.InvariantCulture);
        Assert.True(StandIn.IsRunning(holder) || ending == "its frames run out", "the holder ended before the game");

        if (ending == "SIGTERM") Signal("TERM", game.Id);
        else if (ending == "SIGKILL") game.Kill();
        Assert.True(game.WaitForExit(WindowFixture.RunTimeout), "the game did not end");

        await StandIn.WaitFor(() => !StandIn.IsRunning(holder), "the game's child to end with it");
        bool outlived = StandIn.IsRunning(holder);
        if (outlived) Signal("KILL", holder);
        Assert.False(outlived, $"the holder outlived a game ended by {ending}");
    }

    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
