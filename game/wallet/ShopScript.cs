using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The shop panel: gold, gems and bundle tabs, and a close button that gives the screen back.</summary>
public sealed class ShopScript : Component
{
    public static ShopScript? Instance;

    [Required] public SceneObject Gold_P = null!;
    [Required] public SceneObject Gems_P = null!;
    [Required] public SceneObject Bundle_P = null!;
    [Required] public SceneObject Gold_G = null!;
    [Required] public SceneObject Gems_G = null!;
    [Required] public SceneObject Bundle_G = null!;

    /// <summary>Shown again when the shop closes; may be left empty.</summary>
    public SceneObject? Navigation;

    protected override void OnAwake() => Instance = this;

    public void Gold() => Show(gold: true, gems: false, bundle: false);

    public void GEMS() => Show(gold: false, gems: true, bundle: false);

    public void BUNDLE() => Show(gold: false, gems: false, bundle: true);

    public void Shop_Close()
    {
        if (Navigation.Exists()) Navigation.SetActive(true);
        Owner.SetActive(false);
    }

    // The selected tab shows its page; every other tab shows its unselected face.
    private void Show(bool gold, bool gems, bool bundle)
    {
        Gold_P.SetActive(gold);
        Gems_P.SetActive(gems);
        Bundle_P.SetActive(bundle);
        Gold_G.SetActive(!gold);
        Gems_G.SetActive(!gems);
        Bundle_G.SetActive(!bundle);
    }
}
