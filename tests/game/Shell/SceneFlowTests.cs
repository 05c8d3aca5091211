/*
 * Checks how scenes start and fit together, using the game's own scene files. One test runs the
 * loader until the menu is up, one puts each scene in the catalogue through its check, and one
 * loads the chief screens and looks at the listeners of their buttons.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

public class SceneFlowTests
{
    [Fact]
    public void Loader_opens_the_main_scene_and_keeps_the_screen_awake()
    {
        using var run = new GameRun("Loader");
        run.Tick(3);
        Assert.Equal("MainScene", run.Runtime.SceneName);
        Assert.Equal(SleepTimeout.NeverSleep, run.Runtime.Screen.SleepTimeout);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Every_scene_file_loads_and_validates()
    {
        using var run = new GameRun();
        var problems = run.Runtime.Scenes.Names.SelectMany(n => run.Runtime.Scenes.Check(n)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty catalogue would have no problems either, so one known name must be there.
        Assert.Contains("Loader", run.Runtime.Scenes.Names);
    }

    public static TheoryData<string> Screens => new() { "MainScene", "CharacterSelection", "LevelSelection", "Level1", "Level10" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_clicks_before_its_operations(string scene)
    {
        using var run = new GameRun(scene);
        var click = run.Get<BTN_CLICK>("Audio/Click");
        var silent = new List<string>();
        foreach (var button in run.Runtime.Components.OfType<Button>())
        {
            var listeners = button.Listeners;
            // The count is tested first, since a button without listeners has no element 0. Paths
            // are gathered so that one failure names all the silent buttons of the scene.
            if (listeners.Count == 0 || listeners[0].Target != click) silent.Add(button.Owner.Path);
        }
        Assert.True(silent.Count == 0, "buttons without their click first: " + string.Join(", ", silent));
    }
}
