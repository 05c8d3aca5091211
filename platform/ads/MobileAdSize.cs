namespace TreatmentRoom.Ads;

/// <summary>The mobile-ads SDK's banner sizes.</summary>
public enum MobileAdSize
{
    /// <summary>The standard banner, 320×50.</summary>
    Banner = 0,

    /// <summary>The medium rectangle, 300×250.</summary>
    MediumRectangle = 1,
}
