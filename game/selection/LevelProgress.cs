using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Shows, on the level selection screen, which levels the player has finished (a level's completion
/// opens the next, so level L is done once <see cref="StoredKeys.Lock"/>(L + 1) is stored) and the best stars each
/// has earned, and celebrates the whole set the first time all ten are done.
/// </summary>
public sealed class LevelProgress : Component
{
    public const int Levels = 10;

    [Required(Count = Levels)] public SceneObject?[] Done = [];

    /// <summary>The three gold stars of each card, level by level: level L's are entries 3(L − 1) to 3(L − 1) + 2.</summary>
    [Required(Count = Levels * StarRating.Most)] public SceneObject?[] Stars = [];

    [Required] public SceneObject Celebration = null!;

    /// <summary>Whether level <paramref name="level"/> (1 to 10) has been completed.</summary>
    public bool IsDone(int level) => Finished(Prefs, level);

    /// <summary>Whether the store holds level <paramref name="level"/> (1 to 10) as completed.</summary>
    public static bool Finished(PreferenceStore prefs, int level) =>
        level is >= 1 and <= Levels && prefs.GetInt(StoredKeys.Lock(level + 1)) == 1;

    protected override void OnEnable()
    {
        bool all = true;
        for (int level = 1; level <= Levels; level++)
        {
            bool done = IsDone(level);
            Done[level - 1]!.SetActive(done);
            int stars = StarRating.Best(Prefs, level);
            for (int star = 0; star < StarRating.Most; star++)
                Stars[(level - 1) * StarRating.Most + star]!.SetActive(star < stars);
            all &= done;
        }
        if (!all || Prefs.GetInt(StoredKeys.AllLevelsCelebrated) == 1) return;
        Prefs.SetInt(StoredKeys.AllLevelsCelebrated, 1);
        Celebration.SetActive(true);
    }

    /// <summary>The celebration's button.</summary>
    public void Celebration_Close() => Celebration.SetActive(false);
}
