namespace TreatmentRoom.Ads;

/// <summary>Where the mobile-ads SDK puts a banner view: the middle or a corner of the top or bottom edge.</summary>
public enum MobileAdPosition
{
    TopCenter = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomCenter = 3,
    BottomLeft = 4,
    BottomRight = 5,
}
