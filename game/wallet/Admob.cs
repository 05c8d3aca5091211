using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A gold button that pays 50 at the press and shows a rewarded video with it; the video itself pays nothing more.</summary>
public sealed class Admob : Component
{
    private const int PressGold = 50;

    [Required] public Text Gold_ = null!;

    public void ShowRewardAd()
    {
        if (RewardRouting.Ask(Prefs, RewardRouting.PressGold)) Reward();
    }

    public void Reward()
    {
        Log.Info("RewardedCollected");
        Gold_.Value = AmountText.Of(Payout.Add(Prefs, StoredKeys.Gold, PressGold));
        if (CredtScript.Instance.Exists()) CredtScript.Instance.RefreshCash();
    }
}
