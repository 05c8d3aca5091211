using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A balance pill of the shop's gems and bundle pages: it shows the stored amounts each time its page
/// comes up, so the pill in the shop's corner is always of the currency the open tab sells (the gold
/// page's pill is the shop's coin counter). Either label may be left empty.
/// </summary>
public sealed class ShopBalance : Component
{
    public Text? Gold;
    public Text? Gems;

    protected override void OnEnable()
    {
        if (Gold.Exists()) Gold.Value = AmountText.Of(Prefs.GetInt(StoredKeys.Gold));
        if (Gems.Exists()) Gems.Value = AmountText.Of(Prefs.GetInt(StoredKeys.Gems));
    }
}
