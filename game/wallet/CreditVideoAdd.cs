using System.Globalization;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The prize panel: a drawn base prize of gold and gems paid as it loads, then once more per watched video, so the
/// panel's total climbs to two, three and four times the base; after that its watch button is greyed out.
/// </summary>
public sealed class CreditVideoAdd : Component
{
    public static CreditVideoAdd? Instance;

    [Required] public Text Gold = null!;
    [Required] public Text Gems = null!;
    public int Start_Gold_Amount;
    public int Gold_Amount;
    public int Start_Gems_Amount;
    public int Gems_Amount;
    [NotInScene] public int G_Gold;
    [NotInScene] public int G_Gems;
    [NotInScene] public int count;
    [Required(Count = 3)] public SceneObject?[] Mul = [];
    [Required] public SceneObject Grey = null!;

    protected override void OnAwake()
    {
        Instance = this;
        G_Gold = Runtime.Random.Range(Start_Gold_Amount, Gold_Amount);
        G_Gems = Runtime.Random.Range(Start_Gems_Amount, Gems_Amount);
        ShowTotal(1);
        Amount_Refresh();
    }

    public void ShowRewardAd() => RewardRouting.Ask(Prefs, RewardRouting.Prize);

    public void Reward()
    {
        switch (count)
        {
            case 0: Amount_Refresh_Rewarded2(); break;
            case 1: Amount_Refresh_Rewarded3(); break;
            default: Amount_Refresh_Rewarded4(); break;
        }
    }

    // The base prize is paid as the panel opens, to the level's jingle: coins on top of it would blur it.
    private void Amount_Refresh()
    {
        PayBase(heard: false);
        ShowTotal(1);
    }

    private void Amount_Refresh_Rewarded2()
    {
        PayBase();
        ShowTotal(2);
        ShowMarker(1);
        count = 1;
    }

    private void Amount_Refresh_Rewarded3()
    {
        PayBase();
        ShowTotal(3);
        ShowMarker(2);
        count = 2;
    }

    // The spent ladder: a reward that still arrives (a video started elsewhere) pays the base once more, and nothing else changes.
    private void Amount_Refresh_Rewarded4()
    {
        PayBase();
        ShowTotal(4);
        Owner.Get<Button>()!.Interactable = false;
        Grey.SetActive(true);
    }

    private void PayBase(bool heard = true)
    {
        Payout.Add(Prefs, StoredKeys.Gold, G_Gold, heard);
        Payout.Add(Prefs, StoredKeys.Gems, G_Gems, heard);
    }

    private void ShowTotal(int factor)
    {
        Gold.Value = (G_Gold * factor).ToString(CultureInfo.InvariantCulture);
        Gems.Value = (G_Gems * factor).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMarker(int shown)
    {
        for (int i = 0; i < Mul.Length; i++) Mul[i]!.SetActive(i == shown);
    }
}
