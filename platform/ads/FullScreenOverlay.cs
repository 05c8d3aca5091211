using System.Globalization;
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The full-screen test ad: a card in the game's style over a shaded screen, marked "Test Ad",
/// with the format, a countdown and its bar, a close button that appears once closing is allowed
/// (Escape presses it then), and for the rewarded formats a skip button until then.
/// </summary>
internal sealed class FullScreenOverlay
{
    private const float BarWidth = 560;
    private readonly Image _band;
    private readonly Image _bandBase;
    private readonly Text _network;
    private readonly Text _title;
    private readonly Text _countdown;
    private readonly RectTransform _bar;
    private readonly Image _barFill;
    private readonly SceneObject _close;
    private readonly SceneObject _skip;
    private int _shownSeconds = -1;
    private bool _shownReward;

    // The countdown's words for each second, made once: an ad on screen then allocates nothing at all.
    private const string CloseInFormat = "Close in {0} s", RewardInFormat = "Reward in {0} s";
    private static readonly string[] CloseIn = Seconds(CloseInFormat);
    private static readonly string[] RewardIn = Seconds(RewardInFormat);

    public FullScreenOverlay(AdsLayer layer)
    {
        Root = AdsStyle.Fill(layer.Root, "FullScreen");
        AdsStyle.Panel(Root, AdsStyle.Shade).BlocksInput = true;
        var driver = layer.Root.Get<AdsLayerDriver>()!;

        var card = AdsStyle.Rect(Root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 540));
        AdsStyle.Panel(card, AdsStyle.Cream, 32, shadow: true);
        // The band's lower corners are square where it meets the card: a plain strip fills them.
        _bandBase = AdsStyle.Panel(AdsStyle.Rect(card, "BandBase", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(720, 48)), AdsStyle.Grape);
        var band = AdsStyle.Rect(card, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(720, 96));
        _band = AdsStyle.Panel(band, AdsStyle.Grape, 32);
        AdsStyle.Badge(band, new Vector2(0, 0.5f), new Vector2(32, 0), 1.4f);
        _network = AdsStyle.Label(AdsStyle.Rect(band, "Network", new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(420, 40)),
            "", 26, Color.White, bold: true, TextAlign.Right);

        var art = AdsStyle.Rect(card, "Art", new Vector2(0.5f, 0.5f), new Vector2(0, 46), new Vector2(190, 190));
        art.Add<Image>().Art = AdsLayer.Illustration;
        _title = AdsStyle.Label(AdsStyle.Rect(card, "Format", new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(660, 64)),
            "", 52, AdsStyle.Navy, bold: true);
        _countdown = AdsStyle.Label(AdsStyle.Rect(card, "Countdown", new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(660, 40)),
            "", 30, AdsStyle.Navy);
        var track = AdsStyle.Rect(card, "Track", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(BarWidth, 18));
        AdsStyle.Panel(track, AdsStyle.Sky, 9);
        var fill = AdsStyle.Rect(track, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 18));
        _bar = fill.Get<RectTransform>()!;
        _barFill = AdsStyle.Panel(fill, AdsStyle.Mint, 9);

        _close = AdsStyle.Rect(Root, "Close", new Vector2(1, 1), new Vector2(-28, -28), new Vector2(104, 104));
        AdsStyle.Panel(_close, Color.White, 52, shadow: true);
        AdsStyle.Label(AdsStyle.Fill(_close, "Label"), "×", 76, AdsStyle.Navy, bold: true);
        var close = _close.Add<Button>();
        close.Back = true;
        close.AddListener(driver, nameof(AdsLayerDriver.CloseAd));

        _skip = AdsStyle.Rect(Root, "Skip", new Vector2(1, 0), new Vector2(-28, 28), new Vector2(220, 96));
        AdsStyle.Panel(_skip, Color.White, 32, shadow: true);
        AdsStyle.Label(AdsStyle.Fill(_skip, "Label"), "Skip »", 36, AdsStyle.Navy, bold: true);
        _skip.Add<Button>().AddListener(driver, nameof(AdsLayerDriver.SkipAd));

        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    /// <summary>Where the close and skip buttons sit on the screen (y up), for a script's pointer.</summary>
    public Vector2 ClosePoint => _close.Get<RectTransform>()!.ScreenRect().Center;
    public Vector2 SkipPoint => _skip.Get<RectTransform>()!.ScreenRect().Center;

    public void Show(FullScreenAd ad)
    {
        _band.Color = _bandBase.Color = ad.Network == MobileAdsSdk.NetworkName ? AdsStyle.Blue : AdsStyle.Grape;
        _network.Value = ad.Network;
        _title.Value = Title(ad.Format);
        _shownSeconds = -1;
        Refresh(ad);
        Root.SetActive(true);
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>Brings the countdown, its bar and the buttons up to date; text changes only once a second.</summary>
    public void Refresh(FullScreenAd ad)
    {
        float done = ad.Countdown <= 0 ? 1 : (float)Math.Clamp(ad.Elapsed / ad.Countdown, 0, 1);
        _bar.SizeDelta = new Vector2(BarWidth * done, 18);
        _barFill.Color = ad.Rewarded ? AdsStyle.Sunny : AdsStyle.Mint;
        _close.SetActive(ad.CanClose);
        _skip.SetActive(ad.Rewarded && !ad.CanClose);
        int seconds = (int)Math.Ceiling(ad.SecondsLeft);
        if (seconds == _shownSeconds && _shownReward == ad.RewardReported) return;
        _shownSeconds = seconds;
        _shownReward = ad.RewardReported;
        _countdown.Value = seconds > 0
            ? (ad.Rewarded ? CountdownText(RewardIn, RewardInFormat, seconds) : CountdownText(CloseIn, CloseInFormat, seconds))
            : (ad.Rewarded ? "Reward earned!" : "You can close the ad");
    }

    private static string[] Seconds(string format)
    {
        var texts = new string[61];
        for (int i = 1; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }

    private static string CountdownText(string[] texts, string format, int seconds) =>
        seconds < texts.Length ? texts[seconds] : string.Format(CultureInfo.InvariantCulture, format, seconds);

    private static string Title(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        _ => format.ToString(),
    };
}
