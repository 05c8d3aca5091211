using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>Turns its object every frame on scaled time.</summary>
public sealed class BenchSpin : Component
{
    public float Speed = 90;

    protected override void OnUpdate()
    {
        var t = Owner.Transform;
        t.LocalEulerAngles = t.LocalEulerAngles with { Z = t.LocalEulerAngles.Z + Speed * GameTime.DeltaTime };
    }
}
