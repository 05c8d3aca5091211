/*
 * Checks the integer ranges and the seeding of GameRandom, using fixed seeds so that each run
 * draws the same numbers.
 */
namespace TreatmentRoom.Engine.Tests.Core;

public class GameRandomTests
{
    /// <summary>
    /// The row (5, 2) is a reversed range: it counts as empty and gives 5, its minimum, instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]
    [InlineData(-4, -4, -4)]
    public void An_empty_range_gives_its_minimum(int min, int max, int expected)
    {
        Assert.Equal(expected, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 11)]
    public void Values_cover_the_half_open_range_and_never_reach_its_maximum(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));

        // The second argument is a count: (-3, 4) gives 7 values, -3 to 3, so 4 must be absent.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // One generator is seeded by its constructor, the other through Seed, and both must yield
        // the same 50 draws.
        var a = new GameRandom(42);
        var b = new GameRandom();
        b.Seed(42);

        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }
}
