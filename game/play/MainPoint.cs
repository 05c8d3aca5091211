/*
 * Runs a treatment step as a chain of delayed calls started by OnTriggerEnter. With Default alone,
 * Delay runs after Time and ends the step. With Last alone the chain is Delay2, Delay3, Delay,
 * Delay4: the tray moves out, the tools are swapped once it is hidden, and it is shown again.
 * Delay serves both routes, so the two flags decide which of its parts run. TreatStep looks for
 * pending calls on this component to tell whether the step is still running.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A treatment step: waits for the tool whose tag is <see cref="Name"/>, shows the treatment, then
/// either returns the tool (<see cref="Default"/>) or hands over to the next tool through the tray
/// (<see cref="Last"/>). Every wait is a delayed call, so a pause holds the step where it is.
/// </summary>
public sealed class MainPoint : Component, ITreatmentPoint
{
    public SceneObject? Transform_Object;
    public SceneObject? Transform_Object_Next;
    [Needs(typeof(Animator))] public SceneObject? ObjectAnim;
    public SceneObject? Object_True;
    public SceneObject? Object_False;
    public SceneObject? Object_True_Next;
    public SceneObject? Glow;
    [Required(When = nameof(Default)), Needs(typeof(Animation))] public SceneObject? Tray;
    public SceneObject? FirstArrow;
    public float Tray_ActiveTime;
    [Required(When = nameof(Machine_)), Needs(typeof(Animation))] public SceneObject? Machine;
    [Needs(typeof(Rigidbody2D))] public SceneObject? Rigidbody;
    public int Time;
    public string Name = "";
    public bool Last;
    public bool Default;
    public bool Machine_;
    /// <summary>
    /// Leaves out the tray's "IN" clip in Delay; the tray is still shown and Delay4 still follows
    /// one second later.
    /// </summary>
    public bool Last_End;
    public bool Tray_Start_Active;
    /// <summary>
    /// Keeps Object_True visible after the treatment; otherwise Delay2, Delay and Delay4 hide it.
    /// </summary>
    public bool Still_Active;

    string ITreatmentPoint.Name => Name;

    protected override void OnEnable()
    {
        if (Tray_Start_Active) Invoke(nameof(TrayActive), Tray_ActiveTime);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Owner.Tag != Name) return;
        Object_True.SetActiveIfExists(true);
        StartAnimator(ObjectAnim);
        Object_False.SetActiveIfExists(false);
        Transform_Object.SetActiveIfExists(false);
        if (Default) Invoke(nameof(Delay), Time);
        if (Last) Invoke(nameof(Delay2), Time);
        if (Machine_)
        {
            Machine!.SetActive(true);
            Play(Machine, "B_IN");
        }
    }

    private void TrayActive()
    {
        FirstArrow.SetActiveIfExists(true);
        Tray.SetActiveIfExists(true);
    }

    /// <summary>
    /// With Time = 3 and only Last set, this runs at 3 s, Delay3 at 4 s, Delay right after it and
    /// Delay4 at about 5 s. Without a tray the chain stops here, before the tools are swapped.
    /// </summary>
    private void Delay2()
    {
        Fall();
        Glow.SetActiveIfExists(true);
        if (Machine_) Play(Machine, "B_OUT");
        if (!Tray.Exists()) return;
        Transform_Object.SetActiveIfExists(true);
        Play(Tray, "OUT");
        if (!Still_Active) Object_True.SetActiveIfExists(false);
        Invoke(nameof(Delay3), 1);
    }

    private void Delay3()
    {
        Tray!.SetActive(false);
        if (!Transform_Object.Exists()) return;
        Transform_Object!.SetActive(false);
        Transform_Object_Next.SetActiveIfExists(true);
        Invoke(nameof(Delay), 0);
    }

    private void Delay()
    {
        Fall();
        Tray!.SetActive(true);
        if (Default)
        {
            if (Machine_) Play(Machine, "B_OUT");
            if (!Still_Active) Object_True.SetActiveIfExists(false);
            Object_True_Next.SetActiveIfExists(true);
            BringToolBack();
            Glow.SetActiveIfExists(true);
        }
        if (Last && Tray.Exists())
        {
            if (!Last_End) Play(Tray, "IN");
            Invoke(nameof(Delay4), 1);
        }
    }

    private void Delay4()
    {
        if (Machine_) Machine!.SetActive(false);
        if (!Still_Active) Object_True.SetActiveIfExists(false);
        Object_True_Next.SetActiveIfExists(true);
        if (Transform_Object.Exists())
        {
            if (Default) Transform_Object!.SetActive(true);
            HandOver();
        }
    }

    /// <summary>
    /// Reactivating the tool triggers OnEnable of a DragTransform on it, which clears the shared
    /// drag flag and restores the rest pose.
    /// </summary>
    private void BringToolBack()
    {
        if (!Transform_Object.Exists()) return;
        Transform_Object!.SetActive(true);
        HandOver();
    }

    /// <summary>
    /// With Default and Last both set, the callers switch the tool on first and this switches it
    /// off again, so the next tool is the one left active.
    /// </summary>
    private void HandOver()
    {
        if (!Last) return;
        Transform_Object!.SetActive(false);
        Transform_Object_Next.SetActiveIfExists(true);
    }

    private void Fall()
    {
        if (Rigidbody.Exists() && Rigidbody.Get<Rigidbody2D>() is { } body) body.Type = BodyType.Dynamic;
    }

    private static void StartAnimator(SceneObject? obj)
    {
        if (obj.Exists() && obj.Get<Animator>() is { } animator) animator.Enabled = true;
    }

    /// <summary>
    /// The object must exist and carry an Animation, as neither is checked here: callers pass
    /// Machine only under Machine_, and Tray only after testing that it exists.
    /// </summary>
    private static void Play(SceneObject? obj, string clip) => obj!.Get<Animation>()!.Play(clip);
}
