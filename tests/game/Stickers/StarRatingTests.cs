using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Stickers;

/// <summary>The stars a finished level gives: the rule from wrong drops to stars, the best kept per level, the panel's
/// stars from a real run and the level cards' best stars.</summary>
public class StarRatingTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    [InlineData(40, 1)]
    public void Fewer_wrong_drops_earn_more_stars_and_a_finished_level_at_least_one(int misses, int stars) =>
        Assert.Equal(stars, StarRating.ForMisses(misses));

    // Stored best stars (0: none) of a finished level and a run's stars: the best the card shows after that run.
    public static TheoryData<int, int, int> Keeping => new()
    {
        { 0, 3, 3 },
        { 0, 1, 1 },
        { 2, 3, 3 },
        { 3, 1, 3 },
        { 2, 2, 2 },
        // A value no run writes is replaced by the run's stars.
        { 7, 1, 1 },
        { -1, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Keeping))]
    public void A_levels_best_stars_only_go_up(int stored, int run, int best)
    {
        using var game = new GameRun();
        game.Prefs.SetInt(StoredKeys.Lock(5), 1);
        if (stored != 0) game.Prefs.SetInt(StoredKeys.BestStars(4), stored);
        StarRating.Keep(game.Prefs, 4, run);
        Assert.Equal(best, StarRating.Best(game.Prefs, 4));
        Assert.Equal(best, game.Prefs.GetInt(StoredKeys.BestStars(4)));
    }

    [Fact]
    public void A_level_shows_no_stars_until_finished_and_one_if_finished_before_runs_were_rated()
    {
        using var game = new GameRun();
        Assert.Equal(0, StarRating.Best(game.Prefs, 2));
        game.Prefs.SetInt(StoredKeys.Lock(3), 1);
        Assert.Equal(1, StarRating.Best(game.Prefs, 2));
        Assert.Equal(0, StarRating.Best(game.Prefs, 0));
        Assert.Equal(0, StarRating.Best(game.Prefs, 11));
    }

    private const string Miss = """{ "drag": { "from": "Tray/Box/Cotton", "to": "Level/Face" } }, { "wait": 0.3 }""";
    private const string TapTool = """{ "drag": { "from": "Tray/Box/Cotton", "to": "Tray/Box/Cotton" } }, { "wait": 0.3 }""";

    // Tools let go away from their target, tools picked up and put back where they lay: the panel's stars.
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(0, 4, 3)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 0, 1)]
    public void The_panel_shows_the_stars_the_run_earned_and_the_card_keeps_the_best(int misses, int taps, int stars)
    {
        using var run = new GameRun("Level1");
        var steps = Enumerable.Repeat(Miss, misses).Concat(Enumerable.Repeat(TapTool, taps));
        run.Run("[ { \"wait\": 2.5 }, " + string.Join(", ", steps.Append("""{ "treat": "all" }""")) + " ]");

        Assert.Equal(misses, run.Get<WrongDrops>("Level").Count);
        Assert.Equal(stars, run.Get<LevelResult>("Level/Canvas/Complete").Earned);
        for (int star = 1; star <= 3; star++)
        {
            Assert.True(run.Object($"Level/Canvas/Complete/Card/Star{star}").ActiveSelf, "every star's place shows");
            Assert.Equal(star <= stars, run.Object($"Level/Canvas/Complete/Card/Star{star}/Gold").ActiveSelf);
        }
        Assert.Equal(stars, run.Prefs.GetInt(StoredKeys.BestStars(1)));

        // A perfect replay raises the best; the restart counts its wrong drops from nought.
        run.Tap("Level/Canvas/Complete/Card/Restart");
        run.Tick(2);
        Assert.Equal(0, run.Get<WrongDrops>("Level").Count);
        run.Run("""[ { "treat": "all" }, { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }, { "wait": 0.5 } ]""");
        Assert.Equal(3, run.Prefs.GetInt(StoredKeys.BestStars(1)));
        Assert.Equal(3, GoldStars(run, 1));
        Assert.Empty(run.Services.Log.Errors);
    }

    // Stored: levels done (their completion flags) and best stars; the gold stars each card shows.
    public static TheoryData<int[], (int Level, int Stars)[], int[]> Cards => new()
    {
        { [], [], [0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { [1, 2, 3], [(1, 3), (2, 2), (3, 1)], [3, 2, 1, 0, 0, 0, 0, 0, 0, 0] },
        { [1, 4], [(1, 2)], [2, 0, 0, 1, 0, 0, 0, 0, 0, 0] },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], [(10, 3), (9, 3)], [1, 1, 1, 1, 1, 1, 1, 1, 3, 3] },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_level_card_shows_its_best_stars(int[] done, (int Level, int Stars)[] best, int[] shown)
    {
        using var run = new GameRun();
        foreach (int level in done) run.Prefs.SetInt(StoredKeys.Lock(level + 1), 1);
        foreach (var (level, stars) in best) run.Prefs.SetInt(StoredKeys.BestStars(level), stars);
        run.Load("LevelSelection");
        run.Tick(1);
        Assert.Equal(shown, Enumerable.Range(1, 10).Select(level => GoldStars(run, level)));
    }

    private static int GoldStars(GameRun run, int level) =>
        Enumerable.Range(1, 3).Count(star => run.Object($"Canvas/Window/Level{level}/Stars/Star{star}/Gold").ActiveSelf);
}
