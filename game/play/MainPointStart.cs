using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The first step of a level: the tray moves out when the first tool arrives, the next tool is put
/// in place while it is away, and the next stage of the level shows as the tray moves back in.
/// </summary>
public sealed class MainPointStart : Component, ITreatmentPoint
{
    public SceneObject? Transform_Object;
    public SceneObject? Transform_Object_Next;
    public SceneObject? Object_False;
    public SceneObject? Object_True_Next;
    [Required, Needs(typeof(Animation))] public SceneObject Tray = null!;
    [Required] public SceneObject Step2 = null!;
    public int Time;
    public int Time2;
    public string Name = "";

    string ITreatmentPoint.Name => Name;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Owner.Tag != Name) return;
        Object_False.SetActiveIfExists(false);
        Transform_Object.SetActiveIfExists(false);
        Tray.Get<Animation>()!.Play("OUT");
        Invoke(nameof(Delay), Time);
    }

    private void Delay()
    {
        Object_True_Next.SetActiveIfExists(true);
        Transform_Object.SetActiveIfExists(false);
        Transform_Object_Next.SetActiveIfExists(true);
        Invoke(nameof(Delay2), Time2);
    }

    private void Delay2()
    {
        Step2.SetActive(true);
        Tray.Get<Animation>()!.Play("IN");
    }
}
