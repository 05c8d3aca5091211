using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

public class SceneFlowTests
{
    [Fact]
    public void Loader_opens_the_main_scene_and_keeps_the_screen_awake()
    {
        using var run = new GameRun("Loader");
        run.Frames(3);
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
        Assert.Contains("Loader", run.Runtime.Scenes.Names);
    }
}
