using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// What a patient the purse cannot pay for still needs, before the shop: for gold and for gems, the purse against
/// the price as a filling bar with both numbers, a mark where that currency is short, and a button to the shop's
/// tab where the short currency is earned. A currency the patient does not cost is left out.
/// </summary>
public sealed class AffordPrompt : Component
{
    [Required] public SceneObject GoldRow = null!;
    [Required] public Text GoldAmounts = null!;
    [Required] public RectTransform GoldFill = null!;
    [Required] public SceneObject GoldShort = null!;
    [Required] public SceneObject GemsRow = null!;
    [Required] public Text GemsAmounts = null!;
    [Required] public RectTransform GemsFill = null!;
    [Required] public SceneObject GemsShort = null!;
    [Required, Needs(typeof(ShopScript))] public SceneObject ShopPanel = null!;

    private bool _goldShort;

    /// <summary>Opens the prompt for a patient costing <paramref name="goldPrice"/> and <paramref name="gemsPrice"/>.</summary>
    public void Show(int goldPrice, int gemsPrice)
    {
        int gold = Prefs.GetInt(StoredKeys.Gold), gems = Prefs.GetInt(StoredKeys.Gems);
        _goldShort = gold < goldPrice;
        ShowRow(GoldRow, GoldAmounts, GoldFill, GoldShort, gold, goldPrice);
        ShowRow(GemsRow, GemsAmounts, GemsFill, GemsShort, gems, gemsPrice);
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>The way to earn it: the shop, on the tab of the currency that is short (gold first).</summary>
    public void Shop()
    {
        Owner.SetActive(false);
        ShopPanel.SetActive(true);
        var shop = ShopPanel.Get<ShopScript>()!;
        if (_goldShort) shop.Gold();
        else shop.GEMS();
    }

    private static void ShowRow(SceneObject row, Text amounts, RectTransform fill, SceneObject shortMark, int have, int price)
    {
        row.SetActive(price > 0);
        if (price <= 0) return;
        amounts.Value = AmountText.Of(have) + " / " + AmountText.Of(price);
        float part = Math.Clamp((float)Math.Max(have, 0) / price, 0, 1);
        fill.AnchorMax = new System.Numerics.Vector2(part, 1);
        shortMark.SetActive(have < price);
    }
}
