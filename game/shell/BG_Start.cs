using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Shows a background and hides a start panel a moment after the panel appears.</summary>
public sealed class BG_Start : Component
{
    [Required] public SceneObject BG = null!;
    [Required] public SceneObject ThisPanel = null!;
    public float Time = 1.5f;

    protected override void OnEnable() => Invoke(nameof(Delay), Time);

    private void Delay()
    {
        BG.SetActive(true);
        ThisPanel.SetActive(false);
    }
}
