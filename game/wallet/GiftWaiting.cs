using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The menu's sign that today's daily gift is still to be opened: its object shows only while one is waiting
/// (<see cref="DailyGift.IsDue"/>); the gift hides it as it is given.</summary>
public sealed class GiftWaiting : Component
{
    [Required] public SceneObject Mark = null!;

    protected override void OnEnable() => Mark.SetActive(DailyGift.IsDue(Prefs, Runtime.Services.LocalTime()));
}
