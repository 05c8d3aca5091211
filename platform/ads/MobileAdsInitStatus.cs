namespace TreatmentRoom.Ads;

/// <summary>What the mobile-ads SDK hands its initialisation callback.</summary>
public sealed record MobileAdsInitStatus(bool Ready);
