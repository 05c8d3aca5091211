namespace TreatmentRoom.Ads;

/// <summary>Where the mediation SDK puts a banner or an MREC: nine places of the screen, in this order.</summary>
public enum MediationPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
