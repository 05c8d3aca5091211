using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Shows on the purchase confirmation the patient being bought. Each buy button calls it with the
/// purchase index (patient number − 2), next to the purchase itself.
/// </summary>
public sealed class PurchasePreview : Component
{
    public const int Purchases = 10;

    [Required(Count = Purchases)] public SceneObject?[] Figures = [];

    public void Show(int k)
    {
        for (int i = 0; i < Figures.Length; i++)
            Figures[i]!.SetActive(i == k);
    }
}
