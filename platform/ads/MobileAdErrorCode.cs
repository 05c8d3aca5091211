namespace TreatmentRoom.Ads;

/// <summary>Why the mobile-ads SDK could not load or show an ad.</summary>
public enum MobileAdErrorCode
{
    InternalError,
    InvalidRequest,
    NetworkError,
    NoFill,
    Timeout,
    AdAlreadyUsed,
    AdNotReady,
    AlreadyShowing,
}
