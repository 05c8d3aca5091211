namespace TreatmentRoom.Ads;

/// <summary>The reward a rewarded format reports once its countdown has run out.</summary>
public sealed record MediationReward(string Label, int Amount);
