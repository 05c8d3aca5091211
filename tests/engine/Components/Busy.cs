using System.Numerics;

namespace TreatmentRoom.Engine.Tests;

/// <summary>
/// Keeps the per-frame paths busy: circles its object through the trigger areas, switches its child
/// every half second and runs a chain of delayed calls.
/// </summary>
public sealed class Busy : Component
{
    public float Radius = 2;
    public float Phase;
    private int _frames;

    public int Calls { get; private set; }

    protected override void OnStart() => Invoke(nameof(Tick), 0.25f);

    protected override void OnUpdate()
    {
        float t = (float)GameTime.TimeSinceStart + Phase;
        Owner.Transform.Position = new Vector3(MathF.Cos(t) * Radius, MathF.Sin(t) * Radius, 0);
        if (++_frames % 30 == 0 && Owner.Children.Count > 0)
            Owner.Children[0].SetActive(!Owner.Children[0].ActiveSelf);
        if (Input.PointerHeld && Input.TouchCount > 0) _ = Input.GetTouch(0).Position;
    }

    public void Tick()
    {
        Calls++;
        Invoke(nameof(Tick), 0.25f);
    }

    public int Clicks { get; private set; }

    public void Add(int n) => Clicks += n;

    protected override void OnTriggerEnter(Collider2D other) => Calls++;
    protected override void OnTriggerExit(Collider2D other) => Calls++;
}
