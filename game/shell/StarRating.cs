using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The stars a finished level gives: three for a run whose tools went onto their spots, with one slip forgiven; fewer
/// as more tools are let go away from their targets; never fewer than one, since finishing is always worth a
/// celebration. A level's card shows the best run's stars.
/// </summary>
public static class StarRating
{
    public const int Most = 3;

    /// <summary>The most wrong drops that still earn three stars, and two.</summary>
    public const int ThreeStarMisses = 1, TwoStarMisses = 4;

    /// <summary>The stars of a finished run with <paramref name="misses"/> tools let go away from their targets.</summary>
    public static int ForMisses(int misses) => misses <= ThreeStarMisses ? 3 : misses <= TwoStarMisses ? 2 : 1;

    /// <summary>
    /// The best stars level <paramref name="level"/> has earned, 0 while it is not finished. A level finished before
    /// runs were rated has the one star every finished run earns: how that run went is not known, and a replay can
    /// earn the rest.
    /// </summary>
    public static int Best(PreferenceStore prefs, int level)
    {
        if (level is < 1 or > LevelProgress.Levels) return 0;
        int stored = prefs.GetInt(StoredKeys.BestStars(level));
        if (stored is >= 1 and <= Most) return stored;
        return LevelProgress.Finished(prefs, level) ? 1 : 0;
    }

    /// <summary>Keeps <paramref name="stars"/> as level <paramref name="level"/>'s best if no run earned more.</summary>
    public static void Keep(PreferenceStore prefs, int level, int stars)
    {
        if (level is < 1 or > LevelProgress.Levels) return;
        string key = StoredKeys.BestStars(level);
        int best = prefs.GetInt(key);
        if (best is >= 1 and <= Most && best >= stars) return;
        prefs.SetInt(key, Math.Clamp(stars, 1, Most));
    }
}
