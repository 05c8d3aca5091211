namespace TreatmentRoom.Ads;

/// <summary>The simulated network's answer for one format: how often and how fast it fills, how it fails, how long its ad runs.</summary>
public sealed class AdFill
{
    private double _fillRate = 1;
    private double _latency = 1;
    private double _countdown;

    internal AdFill(double countdown) => _countdown = countdown;

    /// <summary>The share of loads that fill, from 0 to 1.</summary>
    public double FillRate { get => _fillRate; set => _fillRate = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, 1); }

    /// <summary>Seconds of real (unscaled) time from a load to its answer.</summary>
    public double Latency { get => _latency; set => _latency = Seconds(value); }

    /// <summary>What a load that does not fill reports.</summary>
    public AdFailure Failure { get; set; } = AdFailure.NoFill;

    /// <summary>Full-screen formats: seconds of real time the ad runs before it may be closed or pays its reward.</summary>
    public double Countdown { get => _countdown; set => _countdown = Seconds(value); }

    private static double Seconds(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}
