/*
 * Runs the game window in two states in which it cannot start and judges each run by its exit
 * code, its message and the pixels of its screenshot. Each test prepares a folder, lets the game
 * draw 30 frames, then samples rectangles of the picture for the card's white and its text colour.
 */
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>A game that cannot get past its loader shows why in the window, instead of a blank one.</summary>
public sealed class StartFailureTests(WindowFixture fixture) : WindowTests(fixture)
{
    private static readonly SKColor Ink = new(0x2E, 0x3A, 0x59);

    [SkippableFact]
    public void A_loader_naming_a_missing_scene_shows_an_error_card_with_the_log_and_exits_2()
    {
        Fixture.RequireDisplay();
        var install = Install.CopyTo(Path.Combine(Fixture.NewFolder("stuck-loader"), "install"));
        var loader = Path.Combine(install.Scenes, "Loader.json");
        // The edit goes into a private copy of the install. Replace does nothing if the loader's
        // text is spaced differently; the game would then not be sent to NoSuchMenu, and the
        // asserts below would fail.
        File.WriteAllText(loader, File.ReadAllText(loader).Replace("\"SceneName\": \"MainScene\"", "\"SceneName\": \"NoSuchMenu\""));
        var shot = Path.Combine(Fixture.NewFolder("stuck-shot"), "shot.png");

        var run = Fixture.Run(["--offline", "--frames", "30", "--screenshot", shot], install: install);

        Assert.True(run.ExitCode == ExitCodes.CannotStart, run.ToString());
        Assert.Contains("NoSuchMenu", run.LogText);
        var picture = Picture.Load(shot);
        // The card (1120×460 design px, centred) is white, with dark text on it: the title, the reason, the log's place.
        Assert.True(picture.Share(new SKRectI(200, 140, 1080, 160), SKColors.White, 8) > 0.8, "the card is drawn");
        Assert.True(picture.Share(new SKRectI(140, 170, 1140, 550), Ink, 40) > 0.01, "the card has text");
    }

    [SkippableFact]
    public void A_window_on_a_data_folder_another_run_holds_shows_a_card_saying_so_touches_nothing_and_exits_4()
    {
        Fixture.RequireDisplay();
        var data = Fixture.NewFolder("in-use-window");
        var shot = Path.Combine(Fixture.NewFolder("in-use-shot"), "shot.png");

        RunResult run;
        // The lock is held for the whole run, so the game finds the folder taken, and is released
        // before the folder is listed.
        using (DataFolderLock.Take(data))
            run = Fixture.Run(["--offline", "--frames", "30", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == ExitCodes.AlreadyRunning, run.ToString());
        Assert.Contains($"Treatment Room is already running with this data folder ({data}).", run.Stderr);
        // The lock's own file is the one entry allowed: a log or a save left by the refused run
        // would fail here, which is why the message is looked for on stderr.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        var picture = Picture.Load(shot);
        // Centred on 1280×720, a card of 1120×460 spans x 80–1200 and y 130–590, so this strip
        // lies just inside its top edge, above the title.
        Assert.True(picture.Share(new SKRectI(200, 140, 1080, 160), SKColors.White, 8) > 0.8, "the card is drawn");
        // Its title, and the line naming the folder, in the card's ink.
        Assert.True(picture.Share(new SKRectI(500, 180, 780, 230), Ink, 40) > 0.05, "the card has a title");
        Assert.True(picture.Share(new SKRectI(310, 335, 970, 365), Ink, 60) > 0.005, "the card says why");
    }
}
