using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A screen's wallet display: the gold and gems amounts and the two buttons that open the shop.</summary>
public sealed class CredtScript : Component
{
    /// <summary>The wallet most recently loaded; never cleared, so callers check that it still exists.</summary>
    public static CredtScript? Instance;

    [Required] public Text Gold_Text = null!;
    [Required] public Text Gems_Text = null!;
    [Required, Needs(typeof(ShopScript))] public SceneObject ShopPanel = null!;

    protected override void OnAwake() => Instance = this;

    protected override void OnStart() => RefreshCash();

    public void RefreshCash()
    {
        Gold_Text.Value = AmountText.Of(Prefs.GetInt(StoredKeys.Gold));
        Gems_Text.Value = AmountText.Of(Prefs.GetInt(StoredKeys.Gems));
    }

    public void Shop_Gold()
    {
        ShopPanel.SetActive(true);
        if (ShopScript.Instance.Exists()) ShopScript.Instance.Gold();
    }

    public void Shop_Gem()
    {
        ShopPanel.SetActive(true);
        if (ShopScript.Instance.Exists()) ShopScript.Instance.GEMS();
    }
}
