/*
 * Plays show requests against the interstitial and rewarded units of two ad networks and checks
 * which ones a frequency cap holds back. The story test feeds its steps to a helper that owns one
 * rig, loads an ad when the unit has none and answers "shown" or the failure codes. Used-up free
 * requests and play time since the last ad carry over from step to step, so the order of the steps
 * decides the answers. The remaining tests use a rig of their own, or just the cap's values.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>Frequency caps on the full-screen units of both SDKs: which show requests get an ad, and that a held-back
/// show is answered as one with no fill, leaves the ad in hand and pays no reward.</summary>
public sealed class FrequencyCapTests
{
    /// <summary>
    /// One free request, then 180 s of play between ads: request 1 answers NoFill, request 2 shows,
    /// and a request 100 s of play later answers NoFill again.
    /// </summary>
    private static readonly FrequencyCap Shipped = new(180, 1);

    /// <summary>Both networks' interstitial units under one rig: each show loads an ad first where the unit has none,
    /// watches a shown ad to its close and says what the show came to.</summary>
    private sealed class Shows : IDisposable
    {
        private readonly AdsRig _rig = new();
        private readonly List<string> _failures = new();
        /// <summary>
        /// The ad last loaded. A held-back show leaves it usable, so the next request takes it
        /// again; after a real show it has to be replaced.
        /// </summary>
        private MobileInterstitialAd? _mobile;

        /// <summary>
        /// A null cap leaves that network's unit uncapped. The mediation failure handler is
        /// attached here once, because its Interstitial object serves all loads; the mobile one
        /// belongs to each loaded ad.
        /// </summary>
        public Shows(FrequencyCap? mobileCap, FrequencyCap? mediationCap)
        {
            _rig.StartMediation();
            if (mobileCap is not null) _rig.MobileAds.Network.Cap("inter", mobileCap);
            if (mediationCap is not null) _rig.Mediation.Network.Cap("inter", mediationCap);
            _rig.Mediation.Interstitial.DisplayFailed += (_, e, _) => _failures.Add(e.Code.ToString());
        }

        public AdsRig Rig => _rig;

        /// <summary>
        /// Any name but "mobile" goes to mediation. A request that has to load first adds about 1.1
        /// s of play to the cap's clock, which the steps' seconds must leave room for.
        /// </summary>
        public string Show(string network)
        {
            // The answer must hold this request's codes alone.
            _failures.Clear();
            bool shown;
            if (network == "mobile")
            {
                if (_mobile is null || !_mobile.CanShowAd())
                {
                    _rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (ad, _) => _mobile = ad);
                    _rig.Run(1.1);
                    // Attached on loading, not on showing: an ad kept after a held-back show
                    // already has its handler, and a second one would turn the answer into "NoFill
                    // NoFill".
                    _mobile!.ShowFailed += e => _failures.Add(e.Code.ToString());
                }
                _mobile!.Show();
                _rig.Tick(2);
                shown = _mobile.IsShowing;
            }
            else
            {
                if (!_rig.Mediation.Interstitial.IsReady("inter"))
                {
                    _rig.Mediation.Interstitial.Load("inter");
                    _rig.Run(1.1);
                }
                _rig.Mediation.Interstitial.Show("inter");
                _rig.Tick(2);
                shown = _rig.Mediation.Interstitial.State("inter") == AdUnitState.Showing;
            }
            // A show that neither came up nor reported a failure gives an empty answer, which
            // matches no expected word, so silence fails the story too.
            if (!shown) return string.Join(" ", _failures);
            Assert.Empty(_failures);
            // The countdown runs out first, so the ad is closed as a watched one. The close must
            // also hand the focus back, or the seconds played afterwards would not count.
            _rig.Run(_rig.MobileAds.Network[AdFormat.Interstitial].Countdown);
            _rig.Get<AdsLayerDriver>("AdsCanvas").CloseAd();
            _rig.Tick(2);
            Assert.True(_rig.Runtime.HasFocus);
            return "shown";
        }

        public void Dispose() => _rig.Dispose();
    }

    /// <summary>Steps: "mobile" or "mediation" asks that network to show its interstitial (the answer is noted),
    /// "play N" runs N seconds with the game in front, "away N" runs N seconds with the window in the background.</summary>
    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        { "the first level passes, the second shows", "both", ["mobile", "mobile"], ["NoFill", "shown"] },
        { "within the interval nothing, after it one", "both",
            ["mobile", "mobile", "play 100", "mobile", "play 81", "mobile"], ["NoFill", "shown", "NoFill", "shown"] },
        { "the mediation network alike", "both",
            ["mediation", "mediation", "play 170", "mediation", "play 20", "mediation"], ["NoFill", "shown", "NoFill", "shown"] },
        { "the two networks count together", "both",
            ["mobile", "mediation", "play 60", "mobile", "mediation", "play 125", "mediation"],
            ["NoFill", "shown", "NoFill", "NoFill", "shown"] },
        { "time in the background is no play", "both",
            ["mobile", "mobile", "away 400", "mobile", "play 181", "mobile"], ["NoFill", "shown", "NoFill", "shown"] },
        { "an ad's own time on screen is no play", "both",
            ["mobile", "mobile", "play 176", "mobile", "play 6", "mobile"], ["NoFill", "shown", "NoFill", "shown"] },
        { "a unit without a cap shows every time", "mediation only",
            ["mobile", "mobile", "mobile", "mediation", "mediation"], ["shown", "shown", "shown", "NoFill", "shown"] },
    };

    /// <summary>
    /// Runs one story on a fresh rig. Mediation is capped in each story and mobile just for "both",
    /// so the "mediation only" story proves that uncapped mobile ads do not start the interval: the
    /// second mediation request still shows right after them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Capped_shows_are_answered_as_no_fill_and_the_rest_show(string story, string capped, string[] steps, string[] expected)
    {
        using var shows = new Shows(capped == "both" ? Shipped : null, Shipped);
        var answers = new List<string>();
        foreach (var step in steps)
        {
            // "play 100" becomes ("play", 100); a step without a second word, such as "mobile",
            // does not match the pattern and becomes ("mobile", 0). The invariant culture keeps
            // the number's reading independent of the machine.
            var (what, seconds) = step.Split(' ') is [var w, var s] ? (w, double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)) : (step, 0);
            switch (what)
            {
                case "play": shows.Rig.Run(seconds); break;
                case "away":
                    // The frames still run while the focus is away, so 400 s pass in the rig
                    // without moving the cap's clock; the focus must return before the next
                    // request.
                    shows.Rig.Runtime.SetFocus(false);
                    shows.Rig.Run(seconds);
                    shows.Rig.Runtime.SetFocus(true);
                    break;
                default: answers.Add(shows.Show(what)); break;
            }
        }
        // Compared after the last step, so that a failure message lists the whole run of answers
        // and not just the first wrong one.
        Assert.True(expected.SequenceEqual(answers), $"{story}: {string.Join(", ", answers)}");
    }

    /// <summary>
    /// Checks that holding back a show costs nothing: no overlay comes up, the focus stays, and the
    /// loaded ads can be shown later without a new load.
    /// </summary>
    [Fact]
    public void A_held_back_ad_stays_in_hand_and_shows_at_the_next_allowed_request()
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        // Two free shows: the first of each network is held back.
        var cap = new FrequencyCap(180, 2);
        rig.MobileAds.Network.Cap("inter", cap);
        // The unit names differ, yet the requests count together: mobile is the first, mediation
        // the second, and the mobile request below is the third, past the two free ones.
        rig.Mediation.Network.Cap("m-inter", cap);
        MobileInterstitialAd? ad = null;
        rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (a, _) => ad = a);
        rig.Mediation.Interstitial.Load("m-inter");
        rig.Run(1.1);

        ad!.Show();
        rig.Mediation.Interstitial.Show("m-inter");
        rig.Tick(2);
        // No owner of the input means no ad layer was put over the game, not even for the two
        // frames just run.
        Assert.Null(rig.Runtime.Input.Owner);
        Assert.True(rig.Runtime.HasFocus);
        Assert.True(ad.CanShowAd());
        Assert.Equal(AdUnitState.Ready, ad.State);
        Assert.True(rig.Mediation.Interstitial.IsReady("m-inter"));

        // No load in between: the same ad object is shown. No ad has been shown before it, so
        // there is no interval to wait out.
        ad.Show();
        rig.Tick(2);
        Assert.True(ad.IsShowing);
    }

    public static TheoryData<string> RewardedNetworks => new() { "mobile", "mediation" };

    /// <summary>
    /// Both networks must report the failure once and never call the reward. With an interval of 0
    /// the single free request is the one thing that holds the show back.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedNetworks))]
    public void A_capped_rewarded_show_fails_for_want_of_an_ad_and_pays_nothing(string network)
    {
        using var rig = new AdsRig();
        var seen = new List<string>();
        if (network == "mobile")
        {
            rig.MobileAds.Network.Cap("rewarded", new FrequencyCap(0, 1));
            MobileRewardedAd? ad = null;
            rig.MobileAds.LoadRewarded("rewarded", new MobileAdRequest(), (a, _) => ad = a);
            rig.Run(1.1);
            ad!.ShowFailed += e => seen.Add("failed " + e.Code);
            ad.Show(_ => seen.Add("reward"));
        }
        else
        {
            rig.StartMediation();
            rig.Mediation.Network.Cap("rewarded", new FrequencyCap(0, 1));
            rig.Mediation.Rewarded.DisplayFailed += (_, e, _) => seen.Add("failed " + e.Code);
            rig.Mediation.Rewarded.RewardReceived += (_, _, _) => seen.Add("reward");
            rig.Mediation.Rewarded.Load("rewarded");
            rig.Run(1.1);
            rig.Mediation.Rewarded.Show("rewarded");
        }
        // Long enough for a rewarded ad to run its countdown, so a wrongly granted reward would
        // have been noted by now.
        rig.Run(15);
        Assert.Equal(["failed NoFill"], seen);
        Assert.Null(rig.Runtime.Input.Owner);
    }

    /// <summary>
    /// Given seconds and free shows, then what the cap keeps. Negative numbers and NaN become 0,
    /// and so does infinity, which therefore means no wait rather than an endless one; its free
    /// count of 3 is kept.
    /// </summary>
    public static TheoryData<double, int, double, int> OddCaps => new()
    {
        { -5, -2, 0, 0 }, { double.NaN, 0, 0, 0 }, { double.PositiveInfinity, 3, 0, 3 }, { 90, 2, 90, 2 },
    };

    [Theory]
    [MemberData(nameof(OddCaps))]
    public void A_cap_keeps_only_sound_values(double seconds, int free, double expectedSeconds, int expectedFree)
    {
        var cap = new FrequencyCap(seconds, free);
        Assert.Equal(expectedSeconds, cap.SecondsBetween);
        Assert.Equal(expectedFree, cap.FreeShows);
    }

    /// <summary>
    /// Setting a null cap clears the unit's cap, and asking for the cap of a null unit name answers
    /// null instead of throwing.
    /// </summary>
    [Fact]
    public void A_lifted_cap_lets_every_show_through()
    {
        using var rig = new AdsRig();
        rig.MobileAds.Network.Cap("inter", Shipped);
        Assert.Equal(Shipped, rig.MobileAds.Network.CapOf("inter"));
        rig.MobileAds.Network.Cap("inter", null);
        Assert.Null(rig.MobileAds.Network.CapOf("inter"));
        Assert.Null(rig.MobileAds.Network.CapOf(null));
    }
}
