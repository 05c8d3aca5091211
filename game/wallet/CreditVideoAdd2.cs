using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A watch-a-video button that pays a fixed amount of gold once the video has been watched to the end.</summary>
public sealed class CreditVideoAdd2 : Component
{
    /// <summary>The one most recently loaded; the reward routing pays it while its scene lives.</summary>
    public static CreditVideoAdd2? Instance;

    [Required] public Text Gold_ = null!;
    public int Gold;

    protected override void OnAwake() => Instance = this;

    public void ShowRewardAd() => RewardRouting.Ask(Prefs, RewardRouting.VideoGold);

    public void Reward()
    {
        Gold_.Value = AmountText.Of(Payout.Add(Prefs, StoredKeys.Gold, Gold));
        if (CredtScript.Instance.Exists()) CredtScript.Instance.RefreshCash();
    }
}
