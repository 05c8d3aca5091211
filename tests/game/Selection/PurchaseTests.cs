/*
 * Runs the purchase component of the selection screen in a small hand-built scene and checks what
 * it stores and which panels it opens. Each test builds a Shop, which fills the store, creates the
 * objects and components and runs one frame. The test then calls Buy, and in some cases Yes or No,
 * and reads the outcome from the preferences, the panels and the labels. Patients count from 2 to
 * 11 in the Buy_ methods but from 0 to 9 in the arrays and stored keys, hence k = patient - 2.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class PurchaseTests
{
    /// <summary>
    /// Both price lists share the index k: Buy_6 is k = 4 and costs 300 gold and 3 gems. The
    /// component gets these same arrays, but some tests also write the amounts out as numbers, so a
    /// changed price must be changed there too.
    /// </summary>
    private static readonly int[] Gold = { 100, 150, 200, 250, 300, 400, 500, 600, 750, 1000 };
    private static readonly int[] Gems = { 0, 0, 1, 2, 3, 4, 5, 6, 8, 10 };

    /// <summary>The purchase component over bare panels, buy buttons and "new" badges, with a wallet display.</summary>
    private sealed class Shop : IDisposable
    {
        public readonly GameRun Run = new();
        public readonly CharactersScript Roster;
        public readonly CredtScript Wallet;
        public readonly SceneObject Confirm, ShopPanel, Nav, Congrats;
        public readonly SceneObject[] BuyButtons = new SceneObject[10];
        public readonly SceneObject[] Badges = new SceneObject[10];

        public Shop(int gold, int gems, params (string Key, int Value)[] stored)
        {
            // The store is filled before any component is added, so what they read as they start
            // is already the state under test.
            var prefs = Run.Prefs;
            prefs.SetInt(StoredKeys.Gold, gold);
            prefs.SetInt(StoredKeys.Gems, gems);
            foreach (var (key, value) in stored) prefs.SetInt(key, value);
            var rt = Run.Runtime;
            // Panels and badges start inactive, so one found active later was opened by the code
            // under test.
            SceneObject Hidden(string name) { var o = rt.CreateObject(name); o.SetActive(false); return o; }
            Confirm = Hidden("Confirm");
            ShopPanel = Hidden("Shop");
            Nav = Hidden("Nav");
            Congrats = Hidden("Congrats");
            for (int k = 0; k < 10; k++)
            {
                // Buy buttons start active, the opposite of the badges, so a hidden button shows
                // that the component took the patient for owned.
                BuyButtons[k] = rt.CreateObject("Buy" + k);
                Badges[k] = Hidden("New" + k);
            }
            // Wallet and roster share one ShopPanel object but have separate labels: these show
            // the balance, the roster's show the price being confirmed.
            Wallet = new CredtScript { Gold_Text = Label("WalletGold"), Gems_Text = Label("WalletGems"), ShopPanel = ShopPanel };
            rt.CreateObject("Wallet").Add(Wallet);
            Roster = new CharactersScript
            {
                Gold_Text = Label("PriceGold"), Gem_Text = Label("PriceGems"),
                Gold_Price = Gold, Gems_Price = Gems,
                PurchasePatient = Confirm, Shop_Panel = ShopPanel, Navigation_Panel = Nav, PanelCongrats = Congrats,
                BuyBotton = BuyButtons, Character = Badges,
            };
            rt.CreateObject("Roster").Add(Roster);
            Run.Tick(1);
        }

        private Text Label(string name)
        {
            var text = new Text();
            Run.Runtime.CreateObject(name).Add(text);
            return text;
        }

        /// <summary>
        /// Finds the method by its name, such as Buy_6, and invokes it on the roster. A null result
        /// from Find would throw here, so pass only 2 to 11.
        /// </summary>
        public void Buy(int patient) =>
            Operations.Find(typeof(CharactersScript), "Buy_" + patient)!(Roster);

        public PreferenceStore Prefs => Run.Prefs;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The rows sit at the edges of a price. Patient 4 is k = 2 and costs 200 gold and 1 gem: 200
    /// and 1 pass, 200 and 0 fail on gems alone, 199 and 5 fail on gold alone. A surplus of one
    /// currency does not make up for the other.
    /// </summary>
    public static TheoryData<int, int, int, bool> Funds => new()
    {
        // patient, gold, gems, confirmation opens (else the shop)
        { 2, 100, 0, true },
        { 2, 99, 0, false },
        { 4, 200, 1, true },
        { 4, 200, 0, false },
        { 4, 199, 5, false },
        { 11, 1000, 10, true },
        { 11, 5000, 9, false },
        { 11, 999, 50, false },
    };

    [Theory]
    [MemberData(nameof(Funds))]
    public void Buy_opens_the_confirmation_when_the_wallet_covers_both_prices_else_the_shop(int patient, int gold, int gems, bool confirms)
    {
        int k = patient - 2;
        // The pending index starts at 7, which is the k of no row in Funds (they give 0, 2 and 9),
        // so a refused purchase that still wrote its index would be noticed.
        using var shop = new Shop(gold, gems, (StoredKeys.PendingPurchase, 7));
        shop.Buy(patient);
        Assert.Equal(confirms, shop.Confirm.ActiveSelf);
        Assert.Equal(!confirms, shop.ShopPanel.ActiveSelf);
        Assert.Equal(confirms ? k : 7, shop.Prefs.GetInt(StoredKeys.PendingPurchase));
        if (confirms)
        {
            Assert.Equal(Gold[k].ToString(), shop.Roster.Gold_Text.Value);
            Assert.Equal(Gems[k].ToString(), shop.Roster.Gem_Text.Value);
        }
        // Buy only asks the question; the wallet must stay whole until Yes.
        Assert.Equal(gold, shop.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(gems, shop.Prefs.GetInt(StoredKeys.Gems));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(11)]
    public void Yes_with_exact_funds_leaves_nothing_and_owns_the_patient(int patient)
    {
        int k = patient - 2;
        using var shop = new Shop(Gold[k], Gems[k]);
        shop.Buy(patient);
        shop.Roster.Yes();

        Assert.Equal(0, shop.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(0, shop.Prefs.GetInt(StoredKeys.Gems));
        Assert.Equal(1, shop.Prefs.GetInt(StoredKeys.Bought(k)));
        // For patient 5, k = 3: button 3 goes and badge 3 appears, while the other nine pairs stay
        // as they were. Checking them all catches an index that is off by one.
        for (int other = 0; other < 10; other++)
        {
            Assert.Equal(other != k, shop.BuyButtons[other].ActiveSelf);
            Assert.Equal(other == k, shop.Badges[other].ActiveSelf);
            if (other != k) Assert.Equal(0, shop.Prefs.GetInt(StoredKeys.Bought(other)));
        }
        Assert.False(shop.Confirm.ActiveSelf);
        Assert.True(shop.Congrats.ActiveSelf);
        // No frame runs between Yes and these lines, so the wallet labels must be refreshed within
        // the call itself.
        Assert.Equal("0", shop.Wallet.Gold_Text.Value);
        Assert.Equal("0", shop.Wallet.Gems_Text.Value);
    }

    [Fact]
    public void Yes_takes_both_prices_from_a_larger_wallet()
    {
        using var shop = new Shop(1234, 7);
        shop.Buy(6);
        shop.Roster.Yes();
        Assert.Equal(1234 - 300, shop.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(7 - 3, shop.Prefs.GetInt(StoredKeys.Gems));
        Assert.Equal("934", shop.Wallet.Gold_Text.Value);
        Assert.Equal("4", shop.Wallet.Gems_Text.Value);
    }

    [Fact]
    public void No_closes_the_confirmation_and_keeps_the_wallet_but_remembers_the_index()
    {
        using var shop = new Shop(500, 5);
        shop.Buy(5);
        shop.Roster.No();
        Assert.False(shop.Confirm.ActiveSelf);
        Assert.Equal(500, shop.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(5, shop.Prefs.GetInt(StoredKeys.Gems));
        // Patient 5 is k = 3. The pending index outlives No, but ownership is not stored and the
        // buy button stays.
        Assert.Equal(3, shop.Prefs.GetInt(StoredKeys.PendingPurchase));
        Assert.Equal(0, shop.Prefs.GetInt(StoredKeys.Bought(3)));
        Assert.True(shop.BuyButtons[3].ActiveSelf);
    }

    [Fact]
    public void Congratulation_panel_closes_two_seconds_after_yes()
    {
        using var shop = new Shop(100, 0);
        shop.Buy(2);
        shop.Roster.Yes();
        // The two waits bracket the two seconds: still open at 1.95 s, closed by 2.05 s.
        shop.Run.Seconds(1.95f);
        Assert.True(shop.Congrats.ActiveSelf);
        shop.Run.Seconds(0.1f);
        Assert.False(shop.Congrats.ActiveSelf);
    }

    [Fact]
    public void Activation_hides_the_buy_buttons_of_owned_patients_only()
    {
        // Only a stored 1 counts as owned. Index 5 holds 2, so its button must stay visible beside
        // the hidden 0, 3 and 9.
        using var shop = new Shop(0, 0, (StoredKeys.Bought(0), 1), (StoredKeys.Bought(3), 1), (StoredKeys.Bought(9), 1), (StoredKeys.Bought(5), 2));
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal(k is not (0 or 3 or 9), shop.BuyButtons[k].ActiveSelf);
            // Owned patients get no badge on activation; in these tests a badge appears only after
            // Yes.
            Assert.False(shop.Badges[k].ActiveSelf);
        }
    }

    [Fact]
    public void Nav_Activate_shows_the_navigation_panel()
    {
        using var shop = new Shop(0, 0);
        shop.Roster.Nav_Activate();
        Assert.True(shop.Nav.ActiveSelf);
    }
}
