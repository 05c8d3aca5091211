namespace TreatmentRoom.Engine.Tests;

/// <summary>Notes each step of the frame it takes part in, numbered as the runtime documents the frame order.</summary>
public sealed class FrameProbe : Component
{
    public string NextScene = "";

    private void Note(string what) => CallLog.Add(this, what);

    protected override void OnTriggerEnter(Collider2D other) => Note("3 trigger entry of " + other.Owner.Name);
    protected override void OnStart() => Note("4 start");
    protected override void OnPointerDown() => Note("5 press");

    protected override void OnUpdate()
    {
        Note("6 update");
        if (NextScene.Length > 0) LoadScene(NextScene);
    }

    protected override void OnDestroy() => Note("9 old scene destroyed");

    public void Delayed() => Note("7 delayed call");
    public void Animated() => Note("8 animation event");
    public void Later(string operation, float delay) => Invoke(operation, delay);
}
