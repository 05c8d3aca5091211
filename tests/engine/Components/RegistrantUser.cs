namespace TreatmentRoom.Engine.Tests;

/// <summary>Calls on the single instance when it becomes active, and notes whether it had registered by then.</summary>
public sealed class RegistrantUser : Component
{
    protected override void OnEnable() =>
        CallLog.Add(this, "sees registered: " + (FindObjectOfType<Registrant>()?.Registered ?? false));
}
