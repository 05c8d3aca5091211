namespace TreatmentRoom.Ads;

/// <summary>
/// A full-screen ad while it shows: its countdown on real time, and for the rewarded formats the
/// reward, reported once when the countdown has run out and never after an early close.
/// </summary>
internal sealed class FullScreenAd(string network, AdFormat format, string adUnit, double countdown, Action? rewarded, Action closed)
{
    public string Network { get; } = network;
    public AdFormat Format { get; } = format;
    public string AdUnit { get; } = adUnit;
    public double Countdown { get; } = countdown;
    public double Elapsed { get; private set; }
    public bool Rewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool RewardReported { get; private set; }

    /// <summary>Closing is allowed once the countdown has run out (a rewarded ad can only be skipped before).</summary>
    public bool CanClose => Elapsed >= Countdown;

    public double SecondsLeft => Math.Max(0, Countdown - Elapsed);

    internal Action Closed { get; } = closed;

    /// <summary>The SDK object the ad belongs to, where it has one.</summary>
    internal object? Owner { get; init; }

    internal void Advance(double seconds)
    {
        Elapsed += seconds;
        if (Rewarded && !RewardReported && CanClose)
        {
            RewardReported = true;
            rewarded?.Invoke();
        }
    }
}
