using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>The ad networks' simulation as the command line sets it, for both SDKs and every format; unset values keep the defaults.</summary>
public sealed record AdSimulation
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double? FillRate { get; init; }

    /// <summary>Seconds of real time from a load to its answer.</summary>
    public double? Latency { get; init; }

    public int? Seed { get; init; }

    /// <summary>Both SDKs' starts fail.</summary>
    public bool StartFails { get; init; }

    public void ApplyTo(Runtime runtime)
    {
        ApplyTo(MediationSdk.Of(runtime).Network);
        ApplyTo(MobileAdsSdk.Of(runtime).Network);
    }

    private void ApplyTo(AdNetwork network)
    {
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            if (FillRate is { } rate) network[format].FillRate = rate;
            if (Latency is { } latency) network[format].Latency = latency;
        }
        if (Seed is { } seed) network.Seed(seed);
        if (StartFails) network.StartSucceeds = false;
    }
}
