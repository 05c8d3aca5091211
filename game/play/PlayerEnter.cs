using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A target highlight, drawn only while an object with the accepted tag is over it.</summary>
public sealed class PlayerEnter : Component
{
    public string Name = "";

    protected override void OnTriggerEnter(Collider2D other) => Show(other, true);

    protected override void OnTriggerExit(Collider2D other) => Show(other, false);

    private void Show(Collider2D other, bool visible)
    {
        if (other.Owner.Tag != Name) return;
        if (Owner.Get<SpriteRenderer>() is { } sprite) sprite.Enabled = visible;
    }
}
