/*
 * Plays the real CharacterSelection scene through GameRun, using swipes, taps and Escape, and
 * checks prices, paging, purchases and the ways out of the scene. Each test opens a run with Open,
 * which fills the store before the scene loads, and most then bring a card into focus with
 * GoToPage before pressing its buttons. Purchases are judged by both the visible panels and the
 * stored values. Patients are numbered from 1, while pages, dots, prices and purchase keys use
 * shifted indexes, so the offsets matter when a case is changed.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class CharacterSelectionSceneTests
{
    /// <summary>
    /// Prices start at patient 2, because patient 1 is free: the price of patient p is at index p -
    /// 2. Patient 4, for example, costs Gold[2] = 200 and Gems[2] = 1.
    /// </summary>
    private static readonly int[] Gold = { 100, 150, 200, 250, 300, 400, 500, 600, 750, 1000 };
    private static readonly int[] Gems = { 0, 0, 1, 2, 3, 4, 5, 6, 8, 10 };

    private static string Card(int patient) => $"Canvas/Window/Patient{patient}";
    private static string Choose(int patient) => Card(patient) + "/Buttons/Choose";
    private static string BuyButton(int patient) => Card(patient) + "/Buttons/Buy";

    /// <summary>
    /// The stored values go in before the load, so the scene's start-up code already sees them. Two
    /// frames then run before a test touches anything.
    /// </summary>
    private static GameRun Open(GameServices? services = null, params (string Key, int Value)[] stored)
    {
        var run = new GameRun(services: services);
        foreach (var (key, value) in stored) run.Prefs.SetInt(key, value);
        run.Load("CharacterSelection");
        run.Tick(2);
        return run;
    }

    /// <summary>
    /// Expects the pager to be on the first page, since it swipes patient - 1 times from wherever
    /// it stands. The closing check uses the zero-based counter, so patient 4 must end at 3; a lost
    /// swipe fails here and not later at a button that is out of reach.
    /// </summary>
    private static void GoToPage(GameRun run, int patient)
    {
        for (int i = 1; i < patient; i++) run.SwipeToNext();
        run.Seconds(1);
        Assert.Equal(patient - 1, run.Get<ScrollView>("Pager").counter);
    }

    [Fact]
    public void Prices_rise_with_the_patient_and_the_buy_buttons_show_them()
    {
        using var run = Open();
        var roster = run.Get<CharactersScript>("Roster");
        Assert.Equal(Gold, roster.Gold_Price);
        Assert.Equal(Gems, roster.Gems_Price);
        // Patient 1 has no price to show, so the loop begins at 2 and reaches the last price,
        // index 9, at patient 11.
        for (int p = 2; p <= 11; p++)
        {
            Assert.Equal(Gold[p - 2].ToString(), run.Get<Text>(BuyButton(p) + "/Gold").Value);
            Assert.Equal(Gems[p - 2].ToString(), run.Get<Text>(BuyButton(p) + "/Gems").Value);
        }
    }

    [Fact]
    public void On_a_fresh_install_each_page_offers_its_own_buttons_and_only_patient_one_is_free()
    {
        using var run = Open();
        run.Seconds(1);
        for (int p = 1; p <= 11; p++)
        {
            // Every card is checked on every page, so buttons, a lit dot or a running animation
            // left behind on the previous card is caught as well as one missing on the focused
            // card. Dots count from 0, so patient p lights Dot p - 1.
            for (int other = 1; other <= 11; other++)
            {
                Assert.Equal(other == p, run.Object(Card(other) + "/Buttons").ActiveSelf);
                Assert.Equal(other == p, run.Object($"Canvas/Dots/Dot{other - 1}/On").ActiveSelf);
                Assert.Equal(other == p, run.Get<Animator>(Card(other) + "/Figure").Enabled);
            }
            // The focused card must be centred at x = 640, give or take half a pixel.
            Assert.Equal(640, run.ScreenPoint(Card(p)).X, 0.5f);
            Assert.Equal(p == 1, run.IsPressable(Choose(p)));
            if (p > 1) Assert.True(run.IsPressable(BuyButton(p)));
            run.SwipeToNext();
            run.Seconds(0.5f);
        }
        // Exactly one event is expected after all the swipes, so turning pages must not send it
        // again.
        Assert.Single(run.Services.Analytics.Events, e => e.Name == "Character_Selection_v_1.0.0");
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Buying_with_exact_funds_owns_the_patient_for_good()
    {
        using var folder = new TempFolder();
        // The purse equals patient 4's price exactly, 200 gold and 1 gem, so an affordability
        // check that demanded more than the price would fail here. The store lives in a folder
        // that outlasts this run, which lets the second run read what the first one saved.
        using (var run = Open(TestServices.Stored(folder.Path), (StoredKeys.Gold, 200), (StoredKeys.Gems, 1)))
        {
            GoToPage(run, 4);
            run.Tap(BuyButton(4));
            Assert.True(run.Object("Canvas/Purchase").ActiveSelf);
            Assert.Equal("200", run.Get<Text>("Canvas/Purchase/Card/Prices/Gold").Value);
            Assert.Equal("1", run.Get<Text>("Canvas/Purchase/Card/Prices/Gems").Value);
            // The pending purchase and the bought flag use the price index, 4 - 2 = 2, whereas
            // StoredKeys.Patient takes the patient number itself.
            Assert.Equal(2, run.Prefs.GetInt(StoredKeys.PendingPurchase));

            run.Seconds(0.5f);
            run.Tap("Canvas/Purchase/Card/Yes");
            Assert.Equal(0, run.Prefs.GetInt(StoredKeys.Gold));
            Assert.Equal(0, run.Prefs.GetInt(StoredKeys.Gems));
            Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Bought(2)));
            Assert.False(run.Object("Canvas/Purchase").ActiveSelf);
            Assert.True(run.Object("Canvas/Congrats").ActiveSelf);
            Assert.Equal(("coins", 1), (run.Get<AudioSource>("Canvas/Congrats").Clip, run.Get<AudioSource>("Canvas/Congrats").PlayCount));
            Assert.True(run.Object(Card(4) + "/New").ActiveSelf);
            Assert.Equal("0", run.Get<Text>("Canvas/Wallet/Gold/Amount").Value);
            Assert.Equal("0", run.Get<Text>("Canvas/Wallet/Gems/Amount").Value);
            // Buying must leave the pager on the purchased card, page 3 for patient 4.
            Assert.Equal(3, run.Get<ScrollView>("Pager").counter);

            run.Seconds(2);
            Assert.False(run.Object("Canvas/Congrats").ActiveSelf);
            Assert.True(run.IsPressable(Choose(4)));
            // The badge of the focused card stays in sight, clear of the wallet's pills above it.
            var (badge, badgeSize) = run.Get<RectTransform>(Card(4) + "/New").ScreenRect();
            foreach (var pill in new[] { "Canvas/Wallet/Gold", "Canvas/Wallet/Gems" })
            {
                var (centre, size) = run.Get<RectTransform>(pill).ScreenRect();
                // Two boxes overlap only when their centres are nearer than half their summed
                // sizes on both axes. Widths of 40 and 100, for instance, meet horizontally when
                // the centres are less than 70 apart.
                bool overlaps = MathF.Abs(badge.X - centre.X) < (badgeSize.X + size.X) / 2 && MathF.Abs(badge.Y - centre.Y) < (badgeSize.Y + size.Y) / 2;
                Assert.False(overlaps, $"the New! badge ({badge}, {badgeSize}) slides under {pill} ({centre}, {size})");
            }
            Assert.Empty(run.Services.Log.Errors);
        }

        // A new run of the game over the same store.
        using (var run = Open(TestServices.Stored(folder.Path)))
        {
            // No values are passed to Open this time, so the missing buy button can only come from
            // what the first run stored. The New badge must not return either.
            GoToPage(run, 4);
            Assert.False(run.Object(BuyButton(4)).ActiveSelf);
            Assert.False(run.Object(Card(4) + "/New").ActiveSelf);
            Assert.True(run.IsPressable(Choose(4)));
            run.Tap(Choose(4));
            run.Tick(1);
            Assert.Equal("LevelSelection", run.Runtime.SceneName);
            Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Patient(4)));
        }
    }

    // A purse short of a patient's price (patient, gold, gems), what the prompt shows of it (the gold row, the gems row
    // or null where the patient costs no gems, each "purse / price", and which is short) and the shop tab it leads to.
    public static TheoryData<int, int, int, string, string?, bool, bool, string> ShortFunds => new()
    {
        { 2, 99, 0, "99 / 100", null, true, false, "Gold" },
        { 5, 250, 1, "250 / 250", "1 / 2", false, true, "Gems" },
        { 11, 999, 10, "999 / 1000", "10 / 10", true, false, "Gold" },
        { 4, 0, 5, "0 / 200", "5 / 1", true, false, "Gold" },
        { 3, -5, 0, "0 / 150", null, true, false, "Gold" },
    };

    [Theory]
    [MemberData(nameof(ShortFunds))]
    public void Short_funds_show_what_is_missing_then_lead_to_the_shop_and_leave_the_pending_purchase(
        int patient, int gold, int gems, string goldRow, string? gemsRow, bool goldShort, bool gemsShort, string tab)
    {
        // Pending purchase 6 belongs to none of the patients tested, whose indexes are 0, 1, 2, 3
        // and 9, so any write by the short-funds path would show up as a changed value.
        using var run = Open(null, (StoredKeys.Gold, gold), (StoredKeys.Gems, gems), (StoredKeys.PendingPurchase, 6));
        GoToPage(run, patient);
        run.Tap(BuyButton(patient));
        Assert.True(run.Object("Canvas/Short").ActiveSelf, "the missing amounts were not shown");
        Assert.False(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.False(run.Object("Canvas/Purchase").ActiveSelf);
        Assert.True(run.Active($"Canvas/Short/Card/Plate/Patient{patient}"));

        Assert.Equal(goldRow, run.Get<Text>("Canvas/Short/Card/Gold/Bar/Amounts").Value);
        Assert.Equal(goldShort, run.Active("Canvas/Short/Card/Gold/Short"));
        Assert.Equal(gemsRow is not null, run.Active("Canvas/Short/Card/Gems"));
        if (gemsRow is not null)
        {
            Assert.Equal(gemsRow, run.Get<Text>("Canvas/Short/Card/Gems/Bar/Amounts").Value);
            Assert.Equal(gemsShort, run.Active("Canvas/Short/Card/Gems/Short"));
        }
        var roster = run.Get<CharactersScript>("Roster");
        // The bar shows the share of the price that is covered, held between 0 and 1. With 99 of
        // 100 gold it reaches 0.99, and a purse of -5 gives 0, matching the 0 in the amounts text.
        float filled = Math.Clamp((float)Math.Max(gold, 0) / roster.Gold_Price[patient - 2], 0, 1);
        Assert.Equal(filled, run.Get<RectTransform>("Canvas/Short/Card/Gold/Bar/Fill").AnchorMax.X, 3);
        Assert.Equal(6, run.Prefs.GetInt(StoredKeys.PendingPurchase));
        Assert.Equal((gold, gems), (run.Prefs.GetInt(StoredKeys.Gold), run.Prefs.GetInt(StoredKeys.Gems)));

        run.Seconds(0.5f);
        run.Tap("Canvas/Short/Card/Shop");
        Assert.False(run.Object("Canvas/Short").ActiveSelf);
        Assert.True(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.True(run.Active("Canvas/ShopPanel/Card/Pages/" + tab), $"the shop opened, but not on its {tab} tab");

        run.Seconds(0.5f);
        // Escape closes the shop first and must not also leave the scene.
        run.Escape();
        Assert.False(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
    }

    [Fact]
    public void The_missing_amounts_close_without_the_shop()
    {
        // Ten gold is short of patient 2's price of 100, so the missing amounts open instead of
        // the confirmation.
        using var run = Open(null, (StoredKeys.Gold, 10));
        GoToPage(run, 2);
        run.Tap(BuyButton(2));
        run.Seconds(0.5f);
        run.Escape();
        Assert.False(run.Object("Canvas/Short").ActiveSelf);
        Assert.False(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.Equal(10, run.Prefs.GetInt(StoredKeys.Gold));
    }

    [Fact]
    public void No_and_escape_close_the_confirmation_without_buying()
    {
        // 500 gold and 5 gems cover patient 3's price of 150 and 1, so the confirmation opens.
        // Both ways of closing it are tried in one run, which also shows that the buy button works
        // again after the first.
        using var run = Open(null, (StoredKeys.Gold, 500), (StoredKeys.Gems, 5));
        GoToPage(run, 3);
        run.Tap(BuyButton(3));
        run.Seconds(0.5f);
        run.Tap("Canvas/Purchase/Card/Close");
        Assert.False(run.Object("Canvas/Purchase").ActiveSelf);

        run.Tap(BuyButton(3));
        run.Seconds(0.5f);
        run.Escape();
        Assert.False(run.Object("Canvas/Purchase").ActiveSelf);
        Assert.Equal(500, run.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.Bought(1)));
        Assert.True(run.IsPressable(BuyButton(3)));
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
    }

    [Fact]
    public void Back_button_and_escape_return_to_the_menu()
    {
        using (var run = Open())
        {
            run.Tap("Canvas/Nav/Back");
            run.Tick(1);
            Assert.Equal("MainScene", run.Runtime.SceneName);
        }
        using (var run = Open())
        {
            run.Escape();
            Assert.Equal("MainScene", run.Runtime.SceneName);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    public void The_confirmation_shows_the_patient_being_bought_and_no_other(int patient)
    {
        // 5000 gold and 50 gems exceed the highest price, 1000 and 10, so each case reaches the
        // confirmation.
        using var run = Open(stored: [(StoredKeys.Gold, 5000), (StoredKeys.Gems, 50)]);
        GoToPage(run, patient);
        run.Tap(BuyButton(patient));
        Assert.True(run.Object("Canvas/Purchase").ActiveSelf);
        for (int p = 2; p <= 11; p++)
            Assert.Equal(p == patient, run.Object($"Canvas/Purchase/Card/Plate/Patient{p}").ActiveSelf);
        // Art names pad the number to two digits, so patient 2 uses patient02.svg. The next check
        // ties the prompt to the same art as the card behind it.
        Assert.Equal($"patients/patient{patient:00}.svg", run.Get<Image>($"Canvas/Purchase/Card/Plate/Patient{patient}").Art);
        Assert.Equal(run.Get<Image>(Card(patient) + "/Figure").Art, run.Get<Image>($"Canvas/Purchase/Card/Plate/Patient{patient}").Art);
    }
}
