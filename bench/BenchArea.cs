using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>A trigger area that counts the colliders passing through it.</summary>
public sealed class BenchArea : Component
{
    public int Events { get; private set; }

    protected override void OnTriggerEnter(Collider2D other) => Events++;

    protected override void OnTriggerExit(Collider2D other) => Events++;
}
