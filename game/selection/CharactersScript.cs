using System.Globalization;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Buying patients 2 to 11 once with gold and gems: the confirmation panel when the wallet covers
/// both prices, what is missing (and the way to the shop) when it does not, and a congratulation after the purchase.
/// </summary>
public sealed class CharactersScript : Component
{
    private const int Purchases = ChosenPatient.Count - 1;
    private const float CongratsSeconds = 2f;

    [Required] public Text Gold_Text = null!;
    [Required] public Text Gem_Text = null!;
    public int[] Gold_Price = [];
    public int[] Gems_Price = [];
    [Required] public SceneObject PurchasePatient = null!;
    [Required] public SceneObject Shop_Panel = null!;

    /// <summary>Shown first when the purse is short, with what is missing; without one the shop opens at once.</summary>
    [Needs(typeof(AffordPrompt))] public SceneObject? Short_Panel;
    [Required] public SceneObject Navigation_Panel = null!;
    [Required] public SceneObject PanelCongrats = null!;
    [Required(Count = Purchases)] public SceneObject?[] BuyBotton = [];
    [Required(Count = Purchases)] public SceneObject?[] Character = [];

    protected override void OnEnable()
    {
        for (int k = 0; k < Purchases; k++)
            if (Prefs.GetInt(StoredKeys.Bought(k)) == 1) BuyBotton[k]!.SetActive(false);
    }

    public void Buy_2() => Buy(0);
    public void Buy_3() => Buy(1);
    public void Buy_4() => Buy(2);
    public void Buy_5() => Buy(3);
    public void Buy_6() => Buy(4);
    public void Buy_7() => Buy(5);
    public void Buy_8() => Buy(6);
    public void Buy_9() => Buy(7);
    public void Buy_10() => Buy(8);
    public void Buy_11() => Buy(9);

    private void Buy(int k)
    {
        if (Prefs.GetInt(StoredKeys.Gold) < Gold_Price[k] || Prefs.GetInt(StoredKeys.Gems) < Gems_Price[k])
        {
            if (Short_Panel.Exists()) Short_Panel.Get<AffordPrompt>()!.Show(Gold_Price[k], Gems_Price[k]);
            else Shop_Panel.SetActive(true);
            return;
        }
        Gold_Text.Value = Gold_Price[k].ToString(CultureInfo.InvariantCulture);
        Gem_Text.Value = Gems_Price[k].ToString(CultureInfo.InvariantCulture);
        PurchasePatient.SetActive(true);
        Prefs.SetInt(StoredKeys.PendingPurchase, k);
    }

    /// <summary>Confirms the purchase whose panel is open; the wallet was checked when it opened.</summary>
    public void Yes()
    {
        int pending = Prefs.GetInt(StoredKeys.PendingPurchase);
        for (int k = 0; k < Purchases; k++)
        {
            if (pending != k) continue;
            Prefs.SetInt(StoredKeys.Gold, Prefs.GetInt(StoredKeys.Gold) - Gold_Price[k]);
            Prefs.SetInt(StoredKeys.Gems, Prefs.GetInt(StoredKeys.Gems) - Gems_Price[k]);
            Prefs.SetInt(StoredKeys.Bought(k), 1);
            BuyBotton[k]!.SetActive(false);
            PurchasePatient.SetActive(false);
            Character[k]!.SetActive(true);
        }
        PanelCongrats.SetActive(true);
        Invoke(nameof(ClosePanel), CongratsSeconds);
        CredtScript.Instance!.RefreshCash();
    }

    public void No() => PurchasePatient.SetActive(false);

    public void Nav_Activate() => Navigation_Panel.SetActive(true);

    private void ClosePanel() => PanelCongrats.SetActive(false);
}
