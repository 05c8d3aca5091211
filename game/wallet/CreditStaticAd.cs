using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A lone gold label that shows the balance only when its scene asks it to.</summary>
public sealed class CreditStaticAd : Component
{
    [Required] public Text Gold = null!;

    public void RefreshCash() => Gold.Value = AmountText.Of(Prefs.GetInt(StoredKeys.Gold));

    // Deliberately does nothing: a scene button may call it to answer a press without acting on it.
    public void StaticAd_Button()
    {
    }
}
