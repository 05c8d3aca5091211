/*
 * Lets a test make one chosen callback fail. The callbacks hand their short name to Maybe, which
 * throws through Fail when it equals In. The match is exact and case-sensitive, and the default
 * empty In matches none of them.
 */
namespace TreatmentRoom.Engine.Tests;

/// <summary>Throws from the callback named by <see cref="In"/> ("Update", "Enter", …), with a message that changes every frame.</summary>
public sealed class Thrower : Component
{
    public string In = "";

    private void Maybe(string callback)
    {
        if (In == callback) Fail();
    }

    protected override void OnAwake() => Maybe("Awake");
    protected override void OnEnable() => Maybe("Enable");
    protected override void OnStart() => Maybe("Start");
    protected override void OnUpdate() => Maybe("Update");
    protected override void OnDisable() => Maybe("Disable");
    protected override void OnDestroy() => Maybe("Destroy");
    protected override void OnPointerDown() => Maybe("Down");
    protected override void OnPointerUp() => Maybe("Up");
    protected override void OnTriggerEnter(Collider2D other) => Maybe("Enter");
    protected override void OnTriggerExit(Collider2D other) => Maybe("Exit");
    protected override void OnApplicationFocus(bool focused) => Maybe("Focus");
    protected override void OnApplicationPause(bool paused) => Maybe("Pause");

    /// <summary>
    /// Public so that it can also be reached by name, for example through Later, which makes a
    /// delayed call throw whatever In holds.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("boom in frame " + Runtime.Time.FrameCount);

    public void Later(string operation, float delay) => Invoke(operation, delay);
}
