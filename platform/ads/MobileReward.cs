namespace TreatmentRoom.Ads;

/// <summary>What a rewarded ad reports once the user has earned its reward.</summary>
public sealed record MobileReward(string Type, double Amount);
