namespace TreatmentRoom.Ads;

/// <summary>The error of a failed load or show.</summary>
public sealed record MobileAdError(MobileAdErrorCode Code, string Message);
