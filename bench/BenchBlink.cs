using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>Every <see cref="Every"/> frames switches <see cref="Target"/> and its own sprite, so activation callbacks run in steady state.</summary>
public sealed class BenchBlink : Component
{
    public SceneObject? Target;
    public int Every = 30;
    private int _frames;

    protected override void OnUpdate()
    {
        if (++_frames < Every) return;
        _frames = 0;
        Target!.SetActive(!Target.ActiveSelf);
        if (Owner.Get<SpriteRenderer>() is { } sprite) sprite.Enabled = !sprite.Enabled;
    }
}
