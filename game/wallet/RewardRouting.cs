using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The one step both ad managers run when a rewarded video has earned its reward. The screens it pays arrive
/// with the rewarded-ad payouts; until they do, there is no screen to pay.</summary>
public static class RewardRouting
{
    public static void Run(PreferenceStore prefs)
    {
    }
}
