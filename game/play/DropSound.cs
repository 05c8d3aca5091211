using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The "tock" of a tool put on the right spot, heard at once: the treatment's own sound and the
/// step's sparkle come after it. Sits beside the step's point and sounds the audio source on its
/// object when the tool the point waits for arrives; any other tool passes in silence.
/// </summary>
public sealed class DropSound : Component
{
    [Required] public AudioSource Sound = null!;

    protected override void OnTriggerEnter(Collider2D other)
    {
        foreach (var c in Owner.Components)
            if (c is ITreatmentPoint point && c.IsActiveAndEnabled && point.Name == other.Owner.Tag)
            {
                Sound.Play();
                return;
            }
    }
}
