/*
 * Writes the ads part of the state dump as one JSON object, reading the run's AdsHost and changing
 * nothing in it. Write opens the object, puts in the focus flag and the full-screen ad, then hands
 * the same writer to Mediation, MobileAds and Caps in turn. Each of those adds one named property,
 * so it must be called while the outer object is still open. With no host or SDK the same
 * top-level keys appear, holding false, zero, null or empty arrays.
 */
using System.Text.Json;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The "ads" section of the state dump: whether the app has focus, the full-screen ad on screen,
/// per SDK whether it started and each unit's state, with what is on screen and where, and what
/// the frequency caps have counted (play seconds; per format the capped show requests and ads shown).
/// </summary>
public static class AdsDump
{
    public static readonly StateDumpSection Section = new("ads", Write);

    private static void Write(Runtime runtime, Utf8JsonWriter json)
    {
        // Existing only looks the host up, where Of would create one; it is null until the run has
        // asked for an SDK, hence the null checks below.
        var host = AdsHost.Existing(runtime);
        json.WriteStartObject();
        json.WriteBoolean("focus", runtime.HasFocus);
        if (host?.Showing is { } ad)
        {
            json.WriteStartObject("fullScreen");
            json.WriteString("network", ad.Network);
            json.WriteString("format", ad.Format.ToString());
            json.WriteString("adUnit", ad.AdUnit);
            json.WriteNumber("secondsLeft", Math.Round(ad.SecondsLeft, 3));
            json.WriteBoolean("canClose", ad.CanClose);
            if (ad.Rewarded) json.WriteBoolean("rewardReported", ad.RewardReported);
            json.WriteEndObject();
        }
        else json.WriteNull("fullScreen");
        // The IfMade properties return the bare fields; Mediation and MobileAds on the host would
        // construct the SDKs just by being read.
        Mediation(json, host?.MediationIfMade);
        MobileAds(json, host?.MobileAdsIfMade);
        Caps(json, host?.Caps);
        json.WriteEndObject();
    }

    private static void Caps(Utf8JsonWriter json, FrequencyLedger? caps)
    {
        json.WriteStartObject("caps");
        json.WriteNumber("playSeconds", Math.Round(caps?.PlaySeconds ?? 0, 3));
        json.WriteStartArray("formats");
        if (caps is not null)
            foreach (var format in Enum.GetValues<AdFormat>())
            {
                // A format appears only once a capped unit has asked to show. With two free shows
                // and requests at play seconds 5, 10 and 12.3456, the entry reads requests 3,
                // shown 1, lastShownAt 12.346.
                if (caps.Requests(format) == 0) continue;
                json.WriteStartObject();
                json.WriteString("format", format.ToString());
                json.WriteNumber("requests", caps.Requests(format));
                json.WriteNumber("shown", caps.Shown(format));
                // Null means requests were counted but the caps let none through. The value is on
                // the playSeconds clock, so subtracting the two gives the play time since that ad.
                if (caps.LastShown(format) is { } at) json.WriteNumber("lastShownAt", Math.Round(at, 3));
                else json.WriteNull("lastShownAt");
                json.WriteEndObject();
            }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Mediation(Utf8JsonWriter json, MediationSdk? sdk)
    {
        json.WriteStartObject("mediation");
        json.WriteBoolean("started", sdk?.IsStarted ?? false);
        json.WriteString("sdkKey", sdk?.MaskedSdkKey ?? MediationSdk.MaskKey(null));
        json.WriteBoolean("debugger", sdk?.IsDebuggerShowing ?? false);
        json.WriteStartArray("units");
        if (sdk is not null)
            foreach (var (format, unit, state) in sdk.Units())
            {
                json.WriteStartObject();
                json.WriteString("format", format.ToString());
                json.WriteString("adUnit", unit);
                json.WriteString("state", state.ToString());
                // Only MREC and banner units have a view; for other formats the onScreen and
                // position keys are left out.
                var view = format == AdFormat.Mrec ? sdk.Mrec : format == AdFormat.Banner ? sdk.Banner : null;
                if (view is not null)
                {
                    // Both the view and the unit's state must agree before the unit counts as on
                    // screen.
                    json.WriteBoolean("onScreen", view.IsShowing(unit, out _) && state == AdUnitState.Showing);
                    if (view.PositionOf(unit) is { } at) json.WriteString("position", at.ToString());
                }
                json.WriteEndObject();
            }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void MobileAds(Utf8JsonWriter json, MobileAdsSdk? sdk)
    {
        json.WriteStartObject("mobileAds");
        json.WriteBoolean("initialized", sdk?.IsInitialized ?? false);
        json.WriteStartArray("banners");
        if (sdk is not null)
            foreach (var view in sdk.Banners)
            {
                json.WriteStartObject();
                json.WriteString("adUnit", view.AdUnitId);
                json.WriteString("size", view.Size.ToString());
                json.WriteString("position", view.Position.ToString());
                json.WriteString("state", view.State.ToString());
                // A view made visible before its ad has loaded is reported as not on screen.
                json.WriteBoolean("onScreen", view.IsVisible && view.IsLoaded);
                json.WriteEndObject();
            }
        json.WriteEndArray();
        json.WriteStartArray("ads");
        if (sdk is not null)
            foreach (var ad in sdk.Ads)
            {
                json.WriteStartObject();
                json.WriteString("format", ad.Format.ToString());
                json.WriteString("adUnit", ad.AdUnitId);
                json.WriteString("state", ad.State.ToString());
                json.WriteEndObject();
            }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
