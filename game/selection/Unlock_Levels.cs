/*
 * Each time its object is enabled, swaps the padlock for the start object on the cards whose
 * stored flag is 1 and leaves the others as they are.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Opens, on the level selection screen, every level whose lock flag is stored.</summary>
public sealed class Unlock_Levels : Component
{
    private const int FirstLockedLevel = 2;
    private const int LastLevel = 10;
    private const int LockedLevels = LastLevel - FirstLockedLevel + 1;

    private static readonly string[] LockKeys =
    {
        "Lock2", "Lock3", "Lock4", "Lock5", "Lock6", "Lock7", "Lock8", "Lock9", "Lock10",
    };

    [Required(Count = LockedLevels)] public SceneObject?[] Lock = [];
    [Required(Count = LockedLevels)] public SceneObject?[] Start = [];

    protected override void OnEnable()
    {
        for (int level = FirstLockedLevel; level <= LastLevel; level++)
        {
            // Level 2 gives index 0 and level 10 index 8, so LockKeys, Lock and Start must keep
            // the same order.
            int i = level - FirstLockedLevel;
            if (Prefs.GetInt(LockKeys[i]) != 1) continue;
            Lock[i]!.SetActive(false);
            Start[i]!.SetActive(true);
        }
    }
}
