/*
 * On activation, a level whose stored flag is 1 has its Lock object hidden and its Start object
 * shown; other levels keep their current state.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Opens, on the level selection screen, every level whose lock flag is stored.</summary>
public sealed class Unlock_Levels : Component
{
    private const int FirstLockedLevel = 2;
    private const int LastLevel = 10;
    private const int LockedLevels = LastLevel - FirstLockedLevel + 1;

    [Required(Count = LockedLevels)] public SceneObject?[] Lock = [];
    [Required(Count = LockedLevels)] public SceneObject?[] Start = [];

    protected override void OnEnable()
    {
        for (int level = FirstLockedLevel; level <= LastLevel; level++)
        {
            // Level 1 has no entry in either array, so level 2 maps to index 0 and level 10 to 8.
            int i = level - FirstLockedLevel;
            if (Prefs.GetInt(StoredKeys.Lock(level)) != 1) continue;
            Lock[i]!.SetActive(false);
            Start[i]!.SetActive(true);
        }
    }
}
