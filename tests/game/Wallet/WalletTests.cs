/*
 * Checks the wallet's labels and the shop's tabs, balances and closing, mostly by tapping buttons
 * and reading which objects are active. Menu stores the amounts and loads the real MainScene; the
 * two JSON screens supply layouts for special cases, such as a second wallet or a shop under a
 * hidden parent. CredtScript.Instance and ShopScript.Instance are static and can still hold an
 * object of an earlier screen, so some tests compare or reset them. Writing to Prefs does not
 * change a label by itself: a refresh, a tab press or a new opening does.
 */
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;

namespace TreatmentRoom.Game.Tests.Wallet;

/// <summary>The wallet display and the shop panel, on the menu and on a screen of their own.</summary>
public class WalletTests
{
    private const string Shop = "Canvas/ShopPanel";

    // A screen with a navigation bar that its shop gives back on closing, and a second wallet that appears later.
    private const string Ward = """
        {
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
            { "path": "Audio", "prefab": "audio" },
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Nav", "active": false, "rect": { "size": [400, 100] } },
            { "path": "Canvas/Wallet", "prefab": "wallet",
              "overrides": { ".": { "components": [ { "type": "CredtScript", "ShopPanel": "/Canvas/ShopPanel" } ] } } },
            { "path": "Canvas/LaterWallet", "prefab": "wallet", "active": false,
              "overrides": { ".": { "components": [ { "type": "CredtScript", "ShopPanel": "/Canvas/ShopPanel" } ] } } },
            { "path": "Canvas/ShopPanel", "prefab": "shop", "active": false,
              "overrides": { ".": { "components": [ { "type": "ShopScript", "Navigation": "/Canvas/Nav" } ] } } }
          ]
        }
        """;

    /// <summary>
    /// Amounts are stored before the scene loads, so the wallet finds them as it starts. A null
    /// leaves its key unset, which is a different case from storing 0. The caller disposes the run.
    /// </summary>
    private static GameRun Menu(int? gold = null, int? gems = null)
    {
        var run = new GameRun();
        if (gold is { } g) run.Prefs.SetInt(StoredKeys.Gold, g);
        if (gems is { } m) run.Prefs.SetInt(StoredKeys.Gems, m);
        run.Load("MainScene");
        run.Tick(1);
        return run;
    }

    // Up to four characters fit a pill; a negative amount only another tool can store shows as 0.
    [Theory]
    [InlineData(null, null, "0", "0")]
    [InlineData(250, 7, "250", "7")]
    [InlineData(9999, 10_000, "9999", "10K")]
    [InlineData(-40, -1, "0", "0")]
    [InlineData(int.MinValue, 999_999, "0", "999K")]
    [InlineData(1_234_567, 99_999_999, "1.2M", "99M")]
    [InlineData(int.MaxValue, 100_000_000, "2.1B", "0.1B")]
    public void The_wallet_shows_the_stored_amounts_in_labels_that_fit(int? gold, int? gems, string goldText, string gemsText)
    {
        // Shortened amounts are cut, not rounded: 999,999 reads 999K and 1,234,567 reads 1.2M.
        // Shortening starts at 10,000, so 9999 is still written out.
        using var run = Menu(gold, gems);
        Assert.Equal(goldText, run.Get<Text>("Canvas/Wallet/Gold/Amount").Value);
        Assert.Equal(gemsText, run.Get<Text>("Canvas/Wallet/Gems/Amount").Value);
    }

    [Fact]
    public void A_refresh_shows_new_amounts_at_once_and_only_on_the_latest_wallet()
    {
        using var scenes = GameRun.Fixture([], ("Ward", Ward));
        using var run = new GameRun(scenes: scenes).Load("Ward");
        run.Tick(1);
        var first = run.Get<CredtScript>("Canvas/Wallet");
        Assert.Same(first, CredtScript.Instance);

        // The second wallet starts inactive in the fixture; activating it makes it the Instance in
        // place of the first.
        run.Object("Canvas/LaterWallet").SetActive(true);
        var later = run.Get<CredtScript>("Canvas/LaterWallet");
        Assert.Same(later, CredtScript.Instance);
        run.Prefs.SetInt(StoredKeys.Gold, 90);
        run.Prefs.SetInt(StoredKeys.Gems, 4);
        CredtScript.Instance!.RefreshCash();
        Assert.Equal(("90", "4"), (later.Gold_Text!.Value, later.Gems_Text!.Value));
        // The first wallet is still on screen but keeps its old 0, since RefreshCash updates only
        // the wallet it is called on.
        Assert.Equal(("0", "0"), (first.Gold_Text!.Value, first.Gems_Text!.Value));

        // Loading the scene again destroys both wallets. Instance must then be the new screen's
        // wallet, not a reference to the destroyed one.
        run.Load("Ward");
        Assert.False(later.Exists());
        Assert.NotSame(later, CredtScript.Instance);
        Assert.True(CredtScript.Instance.Exists());
    }

    // The documented tab table: pages Gold_P, Gems_P, Bundle_P, then the unselected faces Gold_G, Gems_G, Bundle_G.
    private static readonly bool[] GoldTab = [true, false, false, false, true, true];
    /// <summary>
    /// The last three flags are the opposite of the first three, because a tab shows its unselected
    /// face exactly when its page is hidden. For gems, false, true, false is followed by true,
    /// false, true.
    /// </summary>
    private static readonly bool[] GemsTab = [false, true, false, true, false, true];
    private static readonly bool[] BundleTab = [false, false, true, true, true, false];

    /// <summary>
    /// The words used in TabCases, each with the path it taps. A word missing here makes the lookup
    /// throw, so a misspelt case fails instead of being skipped.
    /// </summary>
    private static readonly Dictionary<string, string> Taps = new()
    {
        ["wallet gold"] = "Canvas/Wallet/Gold",
        ["wallet gems"] = "Canvas/Wallet/Gems",
        ["menu shop"] = "Canvas/Shop",
        ["gold tab"] = Shop + "/Card/Tabs/Gold",
        ["gems tab"] = Shop + "/Card/Tabs/Gems",
        ["bundle tab"] = Shop + "/Card/Tabs/Bundle",
        ["close"] = Shop + "/Card/Close",
    };

    /// <summary>
    /// Presses are separated by a comma and a space and run from left to right. The last three rows
    /// show that a closed shop does not remember its tab: the button that reopens it chooses, and
    /// the menu's shop button chooses gold.
    /// </summary>
    public static TheoryData<string, bool[]> TabCases => new()
    {
        { "wallet gold", GoldTab },
        { "wallet gems", GemsTab },
        { "wallet gold, gems tab", GemsTab },
        { "wallet gold, bundle tab", BundleTab },
        { "wallet gems, gold tab", GoldTab },
        { "wallet gems, bundle tab, gems tab", GemsTab },
        { "wallet gold, bundle tab, close, wallet gold", GoldTab },
        { "wallet gold, bundle tab, close, wallet gems", GemsTab },
        { "wallet gems, bundle tab, close, menu shop", GoldTab },
    };

    [Theory, MemberData(nameof(TabCases))]
    public void The_shop_shows_the_tab_of_the_last_press(string presses, bool[] expected)
    {
        using var run = Menu();
        foreach (var press in presses.Split(", ")) run.Tap(Taps[press]);

        Assert.True(run.Object(Shop).ActiveSelf);
        var shop = run.Get<ShopScript>(Shop);
        // The order must match the tab tables above, three pages and then three faces, since the
        // flags are compared by position.
        var shown = new[] { shop.Gold_P, shop.Gems_P, shop.Bundle_P, shop.Gold_G, shop.Gems_G, shop.Bundle_G }.Select(o => o!.ActiveSelf);
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Closing_the_shop_gives_back_the_navigation_when_the_screen_has_one()
    {
        using var scenes = GameRun.Fixture([], ("Ward", Ward));
        using var run = new GameRun(scenes: scenes).Load("Ward");
        run.Tick(1);
        run.Tap("Canvas/Wallet/Gems");
        Assert.True(run.Object(Shop).ActiveSelf);
        run.Tap(Shop + "/Card/Close");
        Assert.False(run.Object(Shop).ActiveSelf);
        // The fixture starts Nav inactive, so finding it active proves that closing the shop
        // switched it on.
        Assert.True(run.Object("Canvas/Nav").ActiveSelf);
    }

    [Fact]
    public void Closing_the_shop_without_navigation_only_hides_it()
    {
        using var run = Menu();
        var before = Activity(run);
        run.Tap("Canvas/Wallet/Gold");
        run.Tap(Shop + "/Card/Close");
        var after = Activity(run);
        // Objects inside the panel may differ, because opening the shop sets its pages and tabs.
        // The slash in the prefix keeps the panel itself out of that allowance, so it too must end
        // as it began. An object gone after closing would make the lookup throw.
        var changed = before.Where(kv => after[kv.Key] != kv.Value).Select(kv => kv.Key).ToList();
        Assert.True(changed.All(path => path.StartsWith(Shop + "/", StringComparison.Ordinal)), string.Join(", ", changed));
        Assert.False(run.Object(Shop).ActiveSelf);
    }

    // Tab → the shop's balance pills shown (gold, gems, the bundle's both).
    public static TheoryData<string, bool, bool, bool> Balances => new()
    {
        { "Gold", true, false, false },
        { "Gems", false, true, false },
        { "Bundle", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void The_shops_balance_pill_is_of_the_tabs_currency(string tab, bool gold, bool gems, bool both)
    {
        using var run = Menu(gold: 1250, gems: 7);
        run.Tap("Canvas/Shop");
        // Changed while the shop is open, so the 12 expected below can only come from the tab
        // press reading storage again; the shop opened with 7.
        run.Prefs.SetInt(StoredKeys.Gems, 12);
        run.Tap($"{Shop}/Card/Tabs/{tab}");
        // ActiveInHierarchy also counts the parents, so a pill on a hidden page is not taken as
        // shown even if its own flag is on.
        Assert.Equal(gold, run.Object(Shop + "/Card/Pages/Gold/Balance").ActiveInHierarchy);
        Assert.Equal(gems, run.Object(Shop + "/Card/Pages/Gems/Balance").ActiveInHierarchy);
        Assert.Equal(both, run.Object(Shop + "/Card/Pages/Bundle/Balance").ActiveInHierarchy);
        if (gems) Assert.Equal("12", run.Get<Text>(Shop + "/Card/Pages/Gems/Balance/Amount").Value);
        if (both)
            Assert.Equal(("1250", "12"), (run.Get<Text>(Shop + "/Card/Pages/Bundle/Balance/Gold").Value,
                run.Get<Text>(Shop + "/Card/Pages/Bundle/Balance/Gems").Value));
    }

    [Fact]
    public void The_shop_shows_the_coins_it_finds_each_time_it_opens()
    {
        using var run = Menu(gold: 75);
        var coins = run.Get<Text>(Shop + "/Card/Pages/Gold/Balance/Amount");
        run.Tap("Canvas/Wallet/Gold");
        Assert.Equal("75", coins.Value);

        run.Prefs.SetInt(StoredKeys.Gold, 80);
        run.Tap(Shop + "/Card/Tabs/Gems");
        // Going to the gems tab leaves the gold label alone, so it still shows 75 although 80 is
        // stored; the reopening below brings it up to date.
        Assert.Equal("75", coins.Value);

        run.Tap(Shop + "/Card/Close");
        run.Tap("Canvas/Shop");
        Assert.Equal("80", coins.Value);

        run.Prefs.SetInt(StoredKeys.Gold, int.MaxValue);
        run.Tap(Shop + "/Card/Close");
        run.Tap("Canvas/Shop");
        Assert.Equal("2.1B", coins.Value);
    }

    // A screen whose shop sits under a hidden parent: opening the panel does not load its ShopScript.
    private const string HiddenShop = """
        {
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
            { "path": "Audio", "prefab": "audio" },
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Wallet", "prefab": "wallet",
              "overrides": { ".": { "components": [ { "type": "CredtScript", "ShopPanel": "/Canvas/Hidden/ShopPanel" } ] } } },
            { "path": "Canvas/Hidden", "active": false, "rect": {} },
            { "path": "Canvas/Hidden/ShopPanel", "prefab": "shop", "active": false }
          ]
        }
        """;

    [Theory]
    [InlineData("Canvas/Wallet/Gold", false)]
    [InlineData("Canvas/Wallet/Gems", false)]
    [InlineData("Canvas/Wallet/Gold", true)]
    [InlineData("Canvas/Wallet/Gems", true)]
    public void A_wallet_shop_button_opens_the_panel_of_a_shop_that_never_loaded_without_a_tab_change(string button, bool shopOfAnEarlierScreen)
    {
        // MainScene is kept beside the fixture so that the cases with an earlier shop have a real
        // one to open first.
        using var scenes = GameRun.Fixture(["MainScene"], ("Ward", HiddenShop));
        using var run = new GameRun(scenes: scenes);
        ShopScript? earlier = null;
        // Instance is static, so both starting states are made on purpose: either a shop that
        // really loaded on a previous screen, or null, which also drops anything an earlier test
        // left behind.
        if (shopOfAnEarlierScreen)
        {
            run.Load("MainScene");
            run.Tick(1);
            run.Tap("Canvas/Shop");
            earlier = ShopScript.Instance;
            Assert.True(earlier.Exists());
        }
        else ShopScript.Instance = null;
        run.Load("Ward");
        run.Tick(1);

        run.Tap(button);
        var panel = run.Object("Canvas/Hidden/ShopPanel");
        Assert.True(panel.ActiveSelf);
        // The panel's own flag is on but its parent is hidden, so its ShopScript does not load and
        // cannot replace Instance.
        Assert.False(panel.ActiveInHierarchy);
        // Instance is unchanged, either null or the shop of the screen that was left. The wallet's
        // button must open its own panel in both cases without logging an error.
        Assert.Same(earlier, ShopScript.Instance);
        Assert.Empty(run.Services.Log.Errors);
    }

    /// <summary>
    /// Maps each object's path to its own active flag, walking down from the scene roots through
    /// hidden objects as well. It uses ActiveSelf so that hiding a parent counts as one change and
    /// not as a change of everything below it. Objects that share a path share one entry, and the
    /// last one visited wins.
    /// </summary>
    private static Dictionary<string, bool> Activity(GameRun run)
    {
        var all = new Dictionary<string, bool>();
        void Visit(SceneObject o)
        {
            all[o.Path] = o.ActiveSelf;
            foreach (var child in o.Children) Visit(child);
        }
        foreach (var root in run.Runtime.Roots) Visit(root);
        return all;
    }
}
