namespace TreatmentRoom.Ads;

/// <summary>Why the mediation SDK could not load or show an ad; managers log the code's name.</summary>
public enum MediationErrorCode
{
    NoFill,
    NetworkError,
    NetworkTimeout,
    NoNetwork,
    NotStarted,
    InvalidAdUnit,
    AdNotReady,
    AlreadyShowing,
}
