using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Something in the room that answers a tap on its collider: the patient giggles, a teddy squeaks, a
/// lamp goes out. Each tap plays <see cref="Clip"/> from its start on every object of <see cref="Moves"/>,
/// plays <see cref="Sound"/> and flips every object of <see cref="Switch"/> on or off, so a second tap
/// during the reaction starts it again (and a lamp goes back on).
/// The room never takes a press meant for the treatment: the engine hands a press to the topmost
/// pressable collider, and a reacting object's collider carries no sprite, so a tool above it is
/// picked first; a press inside an active treatment point or tool is not answered either.
/// </summary>
public sealed class TapReaction : Component
{
    /// <summary>Objects whose animation plays <see cref="Clip"/> at each tap.</summary>
    [Needs(typeof(Animation))] public SceneObject[] Moves = [];
    public string Clip = "";
    public AudioSource? Sound;
    /// <summary>Objects switched on if off, off if on, at each tap.</summary>
    public SceneObject[] Switch = [];

    /// <summary>How many taps the object has answered.</summary>
    public int Taps { get; private set; }

    protected override void OnPointerDown()
    {
        if (MeantForTreatment()) return;
        Taps++;
        foreach (var moving in Moves)
            if (moving.Exists()) moving.Get<Animation>()!.Play(Clip);
        if (Sound.Exists()) Sound!.Play();
        foreach (var switched in Switch)
            if (switched.Exists()) switched.SetActive(!switched.ActiveSelf);
    }

    private bool MeantForTreatment()
    {
        if (Runtime.MainCamera is not { } camera) return false;
        var world = camera.ScreenToWorld(Input.PointerPosition);
        foreach (var component in Runtime.Components)
        {
            if (component is not (ITreatmentPoint or IDraggableTool) || !component.IsActiveAndEnabled) continue;
            if (component.Owner.Get<Collider2D>() is { IsActiveAndEnabled: true } area && area.OverlapPoint(world)) return true;
        }
        return false;
    }
}
