namespace TreatmentRoom.Ads;

/// <summary>What the mediation SDK reports when its start has ended.</summary>
public sealed record MediationConfiguration(bool Succeeded);
