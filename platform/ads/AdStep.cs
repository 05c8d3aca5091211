using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// <c>{"ad": "close"}</c>, <c>{"ad": "skip"}</c>, <c>{"ad": "wait"}</c>: waits for a full-screen ad
/// of either SDK to show, then closes it once closing is allowed (pressing its close button, as a
/// player would), or leaves it early (its skip button, or at once where it has none), or only waits.
/// </summary>
public sealed record AdStep(int Number, string Description, string Action) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("ad", Read);

    private static readonly string[] Actions = ["close", "skip", "wait"];

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.String || Array.IndexOf(Actions, value.GetString()) < 0)
        {
            why = $"ad must be one of {string.Join(", ", Actions.Select(a => '"' + a + '"'))}";
            return false;
        }
        result = new AdStep(number, "ad " + value.GetString(), value.GetString()!);
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        double until = runner.Now + ScriptRunner.TargetTimeout;
        FullScreenAd? ad;
        while ((ad = AdsHost.Existing(runner.Runtime)?.Showing) is null)
        {
            if (runner.GaveUp(this, until, "no full-screen ad is showing")) yield break;
            yield return null;
        }
        if (Action == "wait") yield break;
        var host = AdsHost.Existing(runner.Runtime)!;
        var overlay = host.Layer.FullScreen;
        if (Action == "skip")
        {
            if (!ad.CanClose && ad.Rewarded)
            {
                foreach (var frame in runner.Click(overlay.SkipPoint)) yield return frame;
            }
            else host.Close(early: true);
        }
        else
        {
            until = runner.Now + ad.SecondsLeft + ScriptRunner.TargetTimeout;
            while (!ad.CanClose)
            {
                if (runner.GaveUp(this, until, "the ad never allowed closing")) yield break;
                yield return null;
            }
            // The close button shows from the frame after closing is allowed.
            yield return null;
            foreach (var frame in runner.Click(overlay.ClosePoint)) yield return frame;
        }
        if (ReferenceEquals(host.Showing, ad)) runner.Fail(this, "the ad did not close");
    }
}
