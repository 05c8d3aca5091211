namespace TreatmentRoom.Ads;

/// <summary>Where one ad unit stands, as the state dump and the debugger show it.</summary>
public enum AdUnitState
{
    /// <summary>Nothing asked for yet, or the last ad was shown.</summary>
    Idle,
    Loading,
    Ready,
    Showing,
    /// <summary>The last load failed.</summary>
    Failed,
}
