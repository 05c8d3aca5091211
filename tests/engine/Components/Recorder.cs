/*
 * Turns engine callbacks into lines of text, so tests can compare order and content as plain
 * string lists. Callbacks go through Note, which puts the label in front and passes the line to
 * CallLog. The public methods at the end give delayed calls and other callers something to reach
 * by name.
 */
namespace TreatmentRoom.Engine.Tests;

/// <summary>Writes every callback it gets to the run's call log as "Label.Callback" (the label defaults to the object's name).</summary>
public sealed class Recorder : Component
{
    public string Label = "";
    public bool Updates = true;

    /// <summary>
    /// Worked out anew for each note, so a Label set later applies from then on.
    /// </summary>
    private string Name => Label.Length > 0 ? Label : Owner.Name;

    private void Note(string what) => CallLog.Add(this, Name + "." + what);

    protected override void OnAwake() => Note("Awake");
    protected override void OnEnable() => Note("Enable");
    protected override void OnStart() => Note("Start");
    /// <summary>
    /// With Updates off, a test can compare the whole log without a line for every frame.
    /// </summary>
    protected override void OnUpdate() { if (Updates) Note("Update"); }
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");
    protected override void OnPointerDown() => Note("Down");
    protected override void OnPointerUp() => Note("Up");
    protected override void OnTriggerEnter(Collider2D other) => Note("Enter " + other.Owner.Name);
    protected override void OnTriggerExit(Collider2D other) => Note("Exit " + other.Owner.Name);
    /// <summary>
    /// The flag is written as .NET formats it, "True" or "False", and expected strings must use
    /// that spelling.
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => Note("Focus " + focused);
    protected override void OnApplicationPause(bool paused) => Note("Pause " + paused);

    public void Ping() => Note("Ping");
    public void Say(string word) => Note("Say " + word);
    public void Count(int n) => Note("Count " + n);

    public void Later(string operation, float delay) => Invoke(operation, delay);
    public void LaterRealtime(string operation, float delay) => InvokeRealtime(operation, delay);
}
