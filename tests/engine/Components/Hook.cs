namespace TreatmentRoom.Engine.Tests;

/// <summary>A component whose callbacks run what the test gives it; built in code, not in scene files.</summary>
public sealed class Hook : Component
{
    public Action<Hook>? Awake, Enable, Start, Update, Disable, Destroyed, Down, Up;
    public Action<Hook, Collider2D>? Enter, Exit;
    public Action<Hook>? Op;

    protected override void OnAwake() => Awake?.Invoke(this);
    protected override void OnEnable() => Enable?.Invoke(this);
    protected override void OnStart() => Start?.Invoke(this);
    protected override void OnUpdate() => Update?.Invoke(this);
    protected override void OnDisable() => Disable?.Invoke(this);
    protected override void OnDestroy() => Destroyed?.Invoke(this);
    protected override void OnPointerDown() => Down?.Invoke(this);
    protected override void OnPointerUp() => Up?.Invoke(this);
    protected override void OnTriggerEnter(Collider2D other) => Enter?.Invoke(this, other);
    protected override void OnTriggerExit(Collider2D other) => Exit?.Invoke(this, other);

    /// <summary>The operation that delayed calls, buttons and animation events reach by name.</summary>
    public void Run() => Op?.Invoke(this);

    public void Later(string operation, float delay) => Invoke(operation, delay);

    public void LaterRealtime(string operation, float delay) => InvokeRealtime(operation, delay);
}
