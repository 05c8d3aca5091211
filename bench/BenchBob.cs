using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>Swings its object left and right around where it started, from the game clock (like the game's oscillators).</summary>
public sealed class BenchBob : Component
{
    public float Delta = 1.5f;
    public float Speed = 2;
    private Vector3 _start;

    protected override void OnStart() => _start = Owner.Transform.Position;

    protected override void OnUpdate() =>
        Owner.Transform.Position = _start + new Vector3(Delta * MathF.Sin((float)GameTime.TimeSinceStart * Speed), 0, 0);
}
