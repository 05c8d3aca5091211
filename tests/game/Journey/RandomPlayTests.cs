using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>Seeded random play from every scene of the game, bounded in frames: no error logged and the store
/// always holds what the game may write. bench/ runs the same player much longer.</summary>
public class RandomPlayTests
{
    private static readonly int[] Seeds = [1, 2, 3];

    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (var name in SceneNames())
            names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_from_each_scene_logs_no_error_and_keeps_the_store_consistent(string scene)
    {
        var scenesSeen = new HashSet<string>();
        foreach (var seed in Seeds)
        {
            var play = PlayFrom(scene, seed);
            Assert.True(play.Failures.Count == 0, $"seed {seed}:\n" + string.Join("\n", play.Failures));
            scenesSeen.UnionWith(play.ScenesSeen);
        }
        // A player that never got off its first screen would make every check above pass for nothing.
        Assert.True(scenesSeen.Count > 1, $"random play never left {scene}");
    }

    // The ledger's checks of a payout and of a purchase pass for nothing in runs that never earn or buy. The
    // floors sit under what these seeds do (4 levels completed, 56 patients bought in 25 runs of 45). A missed
    // drop costs the glide home before the tool can be tried again, so runs are 3000 frames long.
    [Fact]
    public void Random_play_completes_levels_and_buys_patients()
    {
        var runs = SceneNames().SelectMany(scene => Seeds.Select(seed => PlayFrom(scene, seed))).ToList();

        Assert.All(runs, play => Assert.True(play.Failures.Count == 0, string.Join("\n", play.Failures)));
        Assert.True(runs.Sum(p => p.Completions) >= 3, $"{runs.Sum(p => p.Completions)} levels completed");
        Assert.True(runs.Sum(p => p.Purchases) >= 40, $"{runs.Sum(p => p.Purchases)} patients bought");
        Assert.True(runs.Count(p => p.Purchases > 0) >= 20, $"{runs.Count(p => p.Purchases > 0)} runs of {runs.Count} bought a patient");
    }

    private static IEnumerable<string> SceneNames() =>
        Directory.GetFiles(GameRun.ScenesFolder, "*.json").Order(StringComparer.Ordinal).Select(Path.GetFileNameWithoutExtension)!;

    private static RandomPlay PlayFrom(string scene, int seed)
    {
        using var run = new GameRun();
        RandomPlay.PrepareStore(run.Prefs, scene, gold: 1200, gems: 12);
        run.Load(scene);
        var play = new RandomPlay(run.Runtime, seed * 7919 + scene.Length);
        play.Run(frames: 3000);
        return play;
    }
}
