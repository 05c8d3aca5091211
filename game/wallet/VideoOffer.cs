using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A video offer's button that only takes presses while a rewarded video can show: otherwise the press could never
/// pay, so the offer is greyed (<see cref="Unavailable"/> over it) and silent, and it comes back as soon as a video
/// is ready. Sits on the offer's button object.
/// </summary>
public sealed class VideoOffer : Component
{
    /// <summary>The grey cover shown while no video can show.</summary>
    [Required] public SceneObject Unavailable = null!;

    protected override void OnEnable()
    {
        // The offer may have come up greyed because no video had loaded, or the network came back since.
        if (!RewardRouting.CanShow()) AdManager.Instance?.PrepareRewardedAd();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        bool ready = RewardRouting.CanShow();
        if (Owner.Get<Button>() is { } button) button.Interactable = ready;
        Unavailable.SetActive(!ready);
    }
}
