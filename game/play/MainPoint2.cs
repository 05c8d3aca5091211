using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The bandage step: like <see cref="MainPoint"/>, with a clock shown while the treatment runs, a
/// cut whose sprite goes at arrival and bandage stages, and a quicker hand-over that swaps the
/// tools in the same moment the tray moves out.
/// </summary>
public sealed class MainPoint2 : Component, ITreatmentPoint
{
    private const float TrayOutTime = 0.5f;
    private const float TrayAwayTime = 0.2f;

    public SceneObject? Transform_Object;
    public SceneObject? Transform_Object_Next;
    [Needs(typeof(Animator))] public SceneObject? ObjectAnim;
    public SceneObject? Object_True;
    public SceneObject? Object_False;
    public SceneObject? Object_True_Next;
    public SceneObject? Glow;
    [Needs(typeof(Animation))] public SceneObject? Tray;
    [Required(Count = 3, When = nameof(Special2) + "|" + nameof(Special3))] public SceneObject?[] Bandage = [];
    [Needs(typeof(SpriteRenderer))] public SceneObject? Cut;
    public int Time;
    public string Name = "";
    public bool Last;
    public bool Default;
    public bool Special2;
    public bool Special3;
    public SceneObject? Clock;

    string ITreatmentPoint.Name => Name;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Owner.Tag != Name) return;
        Object_True.SetActiveIfExists(true);
        if (ObjectAnim.Exists() && ObjectAnim.Get<Animator>() is { } animator) animator.Enabled = true;
        Object_False.SetActiveIfExists(false);
        Transform_Object.SetActiveIfExists(false);
        Clock.SetActiveIfExists(true);
        if (Cut.Exists() && Cut.Get<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        // The third stage is applied after the second, so it wins when both flags are set.
        if (Special2) ShowBandage(1);
        if (Special3) ShowBandage(2);
        if (Default) Invoke(nameof(Delay), Time);
        if (Last) Invoke(nameof(Delay2), Time);
    }

    private void Delay2()
    {
        Glow.SetActiveIfExists(true);
        Clock.SetActiveIfExists(false);
        if (!Tray.Exists()) return;
        Transform_Object.SetActiveIfExists(true);
        Tray!.Get<Animation>()!.Play("OUT");
        Object_True.SetActiveIfExists(false);
        if (!Transform_Object.Exists()) return;
        Transform_Object!.SetActive(false);
        Transform_Object_Next.SetActiveIfExists(true);
        Invoke(nameof(Delay), TrayOutTime);
    }

    private void Delay()
    {
        Glow.SetActiveIfExists(true);
        if (Default)
        {
            Clock.SetActiveIfExists(false);
            Object_True.SetActiveIfExists(false);
            Object_True_Next.SetActiveIfExists(true);
            if (Transform_Object.Exists())
            {
                Transform_Object!.SetActive(true);
                HandOver();
            }
        }
        if (Last && Tray.Exists())
        {
            // "IN" is requested on the hidden tray; the engine starts it when Delay3 shows the tray.
            Tray!.SetActive(false);
            Tray.Get<Animation>()!.Play("IN");
            Invoke(nameof(Delay3), TrayAwayTime);
        }
    }

    private void Delay3()
    {
        Tray!.SetActive(true);
        Glow.SetActiveIfExists(true);
        Clock.SetActiveIfExists(false);
        Object_True.SetActiveIfExists(false);
        Object_True_Next.SetActiveIfExists(true);
        if (Transform_Object.Exists())
        {
            if (Default) Transform_Object!.SetActive(true);
            HandOver();
        }
    }

    private void HandOver()
    {
        if (!Last) return;
        Transform_Object!.SetActive(false);
        Transform_Object_Next.SetActiveIfExists(true);
    }

    private void ShowBandage(int stage)
    {
        for (int i = 0; i < 3; i++) Bandage[i]!.SetActive(i == stage);
    }
}
