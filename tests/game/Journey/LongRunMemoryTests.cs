using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>Scripted play is how the project tests and soaks itself, so a long scripted run must not keep what
/// the scenes it left behind held.</summary>
public class LongRunMemoryTests
{
    // One round trip: once the level pager has moved to the card of level 10, play it to its end, and back.
    private const string Trip = """
        { "wait": 1.5 }, { "press": "ScrollPatient.TASK_Selection", "arg": "Level10" }, { "scene": "Level10" },
        { "treat": "all" }, { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }
        """;

    private const int WarmUpTrips = 10;
    private const int MeasuredTrips = 60;

    [Fact]
    public void Many_played_levels_leave_the_managed_heap_flat_after_a_full_collection()
    {
        using var run = new GameRun();
        for (var level = 2; level <= 10; level++)
            run.Prefs.SetInt(StoredKeys.Lock(level), 1);
        run.Prefs.SetInt(StoredKeys.NextLevel, 9);
        // The one-off celebration of all ten levels would cover the level screen after the first trip.
        run.Prefs.SetInt(StoredKeys.AllLevelsCelebrated, 1);
        run.Load("LevelSelection");
        var json = "[" + string.Join(",", Enumerable.Repeat(Trip, WarmUpTrips + MeasuredTrips)) + "]";
        Assert.True(ScriptRunner.TryParse(json, "trips.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);

        int trips = 0;
        long afterWarmUp = 0;
        var scene = run.Runtime.SceneName;
        while (!script.Done && !script.Failed)
        {
            script.Step(run.Runtime);
            run.Tick(1);
            if (run.Runtime.SceneName != scene && (scene = run.Runtime.SceneName) == "LevelSelection" && ++trips == WarmUpTrips)
                afterWarmUp = Heap();
        }

        Assert.False(script.Failed, script.Error);
        Assert.Equal(WarmUpTrips + MeasuredTrips, trips);
        Assert.Empty(run.Services.Log.Errors);
        var growth = Heap() - afterWarmUp;
        // What a finished level left held would cost far more: its scene is a few hundred objects and components.
        Assert.True(growth < 1024 * 1024, $"the heap grew by {growth / 1024} KB over {MeasuredTrips} played levels");
    }

    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
