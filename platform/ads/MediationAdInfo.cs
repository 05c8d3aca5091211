namespace TreatmentRoom.Ads;

/// <summary>What the mediation SDK tells about a served ad: its unit, format, the network that filled it and what it earned.</summary>
public sealed record MediationAdInfo(string AdUnit, AdFormat Format, string Network, double Revenue);
