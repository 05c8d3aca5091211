namespace TreatmentRoom.Ads;

/// <summary>The error information of a failed load or display.</summary>
public sealed record MediationError(MediationErrorCode Code, string Message);
