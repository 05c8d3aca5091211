using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The guide arrow that points to the next tool; shown while no tool is held.</summary>
public sealed class Arrow : Component
{
    /// <summary>The arrow of the scene loaded last; kept after its scene ends.</summary>
    public static Arrow? Instance;

    public SceneObject? Arrow_;
    public SceneObject? Arrow_F;

    protected override void OnAwake() => Instance = this;

    public void Arrow_On()
    {
        if (Arrow_.Exists()) Arrow_.SetActive(true);
    }

    public void Arrow_OFF()
    {
        if (Arrow_.Exists()) Arrow_.SetActive(false);
    }

    public void Arrow_Finished()
    {
        if (Owner.Get<Animator>() is { } animator) animator.Enabled = false;
        if (Arrow_F.Exists()) Arrow_F.SetActive(true);
    }
}
