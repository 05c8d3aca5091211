using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Swings its object left and right around where it started, on scaled game time.</summary>
public sealed class LEFT_RIGHT : Component
{
    public float delta = 1.5f;
    public float speed = 4.0f;
    public Vector3 startPos;

    protected override void OnStart() => startPos = Owner.Transform.Position;

    // The phase follows the game clock, not the start moment, so a pause freezes the swing in place.
    protected override void OnUpdate() =>
        Owner.Transform.Position = startPos with { X = startPos.X + delta * (float)Math.Sin(GameTime.TimeSinceStart * speed) };
}
