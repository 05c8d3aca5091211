namespace TreatmentRoom.Ads;

/// <summary>
/// An ad unit's frequency cap, as its network is configured for it (<see cref="AdNetwork.Cap"/>): the first
/// <see cref="FreeShows"/> show requests get no ad, and after an ad has shown none comes for
/// <see cref="SecondsBetween"/> seconds of play. The capped units of both SDKs count together per format, as a
/// mediation platform paces every network it serves, so the two networks cannot take turns to show more.
/// A capped show is answered as one with no fill: the show fails with the no-fill code and the ad stays in hand.
/// </summary>
public sealed record FrequencyCap
{
    public FrequencyCap(double secondsBetween, int freeShows)
    {
        SecondsBetween = double.IsFinite(secondsBetween) && secondsBetween > 0 ? secondsBetween : 0;
        FreeShows = Math.Max(0, freeShows);
    }

    /// <summary>Seconds of play (the game on screen with focus, not covered by an ad) from one ad to the next.</summary>
    public double SecondsBetween { get; }

    /// <summary>Show requests, counted from the start of the run, that get no ad before the first may show.</summary>
    public int FreeShows { get; }
}
