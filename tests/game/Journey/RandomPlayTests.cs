using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>Seeded random play from every scene of the game, bounded in frames: no error logged and the store
/// always holds what the game may write. bench/ runs the same player much longer.</summary>
public class RandomPlayTests
{
    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(GameRun.ScenesFolder, "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_from_each_scene_logs_no_error_and_keeps_the_store_consistent(string scene)
    {
        var scenesSeen = new HashSet<string>();
        foreach (var seed in (int[])[1, 2, 3])
        {
            using var run = new GameRun();
            RandomPlay.PrepareStore(run.Prefs, scene, gold: 1200, gems: 12);
            run.Load(scene);
            var play = new RandomPlay(run.Runtime, seed * 7919 + scene.Length);

            play.Run(frames: 2500);

            Assert.True(play.Failures.Count == 0, $"seed {seed}:\n" + string.Join("\n", play.Failures));
            scenesSeen.UnionWith(play.ScenesSeen);
        }
        // A player that never got off its first screen would make every check above pass for nothing.
        Assert.True(scenesSeen.Count > 1, $"random play never left {scene}");
    }
}
