using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A locked level card answers a tap: its padlock shakes with a rattle, so the child sees that the
/// card is there but closed, instead of nothing happening. The rattle is an effect: the Sound switch
/// silences it.
/// </summary>
public sealed class LockedLevel : Component
{
    public const string ShakeClip = "lock-shake";

    [Required, Needs(typeof(Animation))] public SceneObject Padlock = null!;
    [Required] public AudioSource Rattle = null!;

    public void Shake()
    {
        Padlock.Get<Animation>()!.Play(ShakeClip);
        Rattle.Play();
    }
}
