namespace TreatmentRoom.Ads;

/// <summary>A request for an ad; the game's are always new and empty.</summary>
public sealed class MobileAdRequest;
