using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Which screen a rewarded video pays. Neither ad network knows who asked, so each reward button stores its number
/// under <see cref="StoredKeys.RewardRoute"/> before asking, and the reward event of either network pays the screen that number names.
/// </summary>
public static class RewardRouting
{
    public const int VideoGold = 1;
    public const int PressGold = 2;
    public const int Prize = 3;

    /// <summary>Stores <paramref name="route"/> and asks for a rewarded video; false when there is no ad manager to ask.</summary>
    public static bool Ask(PreferenceStore prefs, int route)
    {
        prefs.SetInt(StoredKeys.RewardRoute, route);
        if (AdManager.Instance is not { } ads) return false;
        ads.ShowAdmobRewardedAd();
        return true;
    }

    /// <summary>Whether a press of a video offer would show a video now (and so could pay); asks for nothing.</summary>
    public static bool CanShow() => AdManager.Instance is { } ads && ads.CanShowRewardedAd();

    /// <summary>
    /// Pays the screen named by the stored route, then brings the small banner back. The route is never cleared: stored
    /// progress may rely on it, so a video started elsewhere pays the last screen that asked, if it is still loaded.
    /// </summary>
    public static void Run(PreferenceStore prefs)
    {
        switch (prefs.GetInt(StoredKeys.RewardRoute))
        {
            case VideoGold:
                if (Live(CreditVideoAdd2.Instance)) CreditVideoAdd2.Instance!.Reward();
                break;
            case PressGold:
                if (Live(Admob.Instance)) Admob.Instance!.Reward();
                break;
            case Prize:
                if (Live(CreditVideoAdd.Instance)) CreditVideoAdd.Instance!.Reward();
                break;
        }
        // Any placement component loaded during the run will do, even one whose scene has ended: the step uses none of its state.
        if (AdsShow.Instance is { Owner.Runtime.Disposed: false } placement) placement.ShowSmallBanner();
    }

    // Loaded in this run and not destroyed with its scene.
    private static bool Live(Component? screen) => screen is { Owner: { Destroyed: false } o } && !o.Runtime.Disposed;
}
