namespace TreatmentRoom.Engine.Tests;

/// <summary>Writes <see cref="Key"/> = 1 to the store when first loaded, and notes it.</summary>
public sealed class PrefWriter : Component
{
    public string Key = "written";

    protected override void OnAwake()
    {
        Prefs.SetInt(Key, 1);
        CallLog.Add(this, "9 new scene loaded");
    }
}
