using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The shop's quick gold offer: 50 gold once its rewarded video has been watched to the end. A skipped video, or none
/// at all, pays nothing; the offer's <see cref="VideoOffer"/> greys it out while no video can show.
/// </summary>
public sealed class Admob : Component
{
    private const int PressGold = 50;

    /// <summary>The one most recently loaded; the reward routing pays it while its scene lives.</summary>
    public static Admob? Instance;

    [Required] public Text Gold_ = null!;

    protected override void OnAwake() => Instance = this;

    public void ShowRewardAd() => RewardRouting.Ask(Prefs, RewardRouting.PressGold);

    public void Reward()
    {
        Log.Info("RewardedCollected");
        Gold_.Value = AmountText.Of(Payout.Add(Prefs, StoredKeys.Gold, PressGold));
        if (CredtScript.Instance.Exists()) CredtScript.Instance.RefreshCash();
    }
}
