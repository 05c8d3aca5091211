namespace TreatmentRoom.Ads;

/// <summary>How a simulated load that does not fill fails; each SDK reports it under its own error code.</summary>
public enum AdFailure
{
    NoFill,
    NetworkError,
    Timeout,
}
