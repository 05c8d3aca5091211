/*
 * Runs the LevelSelection scene in a GameRun and checks what stored preferences make it show. The
 * Open helpers write the preferences first and load the scene second, so the screen starts up with
 * them in place. From there the tests look scene objects up by path, drive the run with taps,
 * swipes, Escape and elapsed time, and compare active states, component values and stored flags. A
 * run belongs to the test that opened it and is disposed there.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

/// <summary>The level screen's marks of finished levels, the celebration of the whole set, the locked
/// cards' answer to a tap and the wallet.</summary>
public class LevelProgressTests
{
    private static string Card(int level) => $"Canvas/Window/Level{level}";

    /// <summary>
    /// Range(2, 10) yields 2 to 11, so this holds the flags Lock(2) to Lock(11), one for each of
    /// the levels 1 to 10. Dropping the last one leaves level 10 unfinished.
    /// </summary>
    private static readonly string[] AllDone = Enumerable.Range(2, 10).Select(StoredKeys.Lock).ToArray();

    private static GameRun Open(params (string Key, int Value)[] stored)
    {
        var run = new GameRun();
        foreach (var (key, value) in stored) run.Prefs.SetInt(key, value);
        run.Load("LevelSelection");
        return run;
    }

    /// <summary>
    /// Stores each named flag as 1, the value that counts as set.
    /// </summary>
    private static GameRun Open(IEnumerable<string> flags) => Open(flags.Select(f => (f, 1)).ToArray());

    // Completing level L stores "Lock" + (L + 1), so that flag is what marks L as done; the flags
    // are independent of each other, as the locks are.
    public static TheoryData<string[], int[]> Marks => new()
    {
        { [], [] },
        { [StoredKeys.Lock(2)], [1] },
        { [StoredKeys.Lock(2), StoredKeys.Lock(3), StoredKeys.Lock(5)], [1, 2, 4] },
        { [StoredKeys.Lock(11)], [10] },
        { [StoredKeys.Lock(1), StoredKeys.Lock(12)], [] },
        { AllDone, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
    };

    /// <summary>
    /// A row pairs the stored flags with the levels expected to be done: Lock(5) marks level 4,
    /// whether or not Lock(4) is there. Lock(1) and Lock(12) would stand for levels 0 and 11, which
    /// have no card, so that row expects no tick.
    /// </summary>
    [Theory]
    [MemberData(nameof(Marks))]
    public void Finished_levels_carry_a_tick_and_the_others_none(string[] flags, int[] done)
    {
        using var run = Open(flags);
        var progress = run.Get<LevelProgress>("Progress");
        for (int level = 1; level <= 10; level++)
        {
            Assert.Equal(done.Contains(level), run.Object(Card(level) + "/Done").ActiveSelf);
            Assert.Equal(done.Contains(level), progress.IsDone(level));
        }
        // Levels outside 1 to 10 are not done, even in the row that stores Lock(1) and Lock(12).
        Assert.False(progress.IsDone(0));
        Assert.False(progress.IsDone(11));
    }

    [Fact]
    public void A_flag_of_another_value_marks_nothing()
    {
        // Lock(3) is the flag for level 2, hence the look at card 2; the value 2 does not count as
        // 1.
        using var run = Open((StoredKeys.Lock(3), 2));
        Assert.False(run.Object(Card(2) + "/Done").ActiveSelf);
    }

    [Fact]
    public void The_whole_set_is_celebrated_once_the_first_time_it_is_done()
    {
        // With Lock(11) left out nine levels are done, which must neither open the celebration nor
        // record it as shown.
        using (var nine = Open(AllDone.SkipLast(1)))
        {
            Assert.False(nine.Object("Canvas/Celebration").ActiveSelf);
            Assert.Equal(0, nine.Prefs.GetInt(StoredKeys.AllLevelsCelebrated));
        }

        using var run = Open(AllDone);
        Assert.True(run.Object("Canvas/Celebration").ActiveSelf);
        // The flag is already stored while the celebration is still open, so it does not depend on
        // the tap on OK.
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.AllLevelsCelebrated));
        run.Seconds(0.5f);
        run.Tap("Canvas/Celebration/Card/OK");
        Assert.False(run.Object("Canvas/Celebration").ActiveSelf);

        // The reload keeps the same run and preferences. All ten flags are still set, so it is the
        // celebrated flag that holds the panel back, while the ticks remain.
        run.Runtime.LoadScene("LevelSelection");
        run.Tick(2);
        Assert.False(run.Object("Canvas/Celebration").ActiveSelf);
        Assert.True(run.Object(Card(10) + "/Done").ActiveSelf);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void The_celebrations_buttons_keep_out_from_under_the_small_banner()
    {
        using var run = Open(AllDone);
        run.Seconds(0.5f);
        // The small banner's corner, y up: x 960 to 1280, y 0 to 50.
        foreach (var button in run.Runtime.Components.OfType<Button>().Where(b => b.Owner.Path.StartsWith("Canvas/Celebration")))
        {
            var (centre, size) = button.Owner.Get<RectTransform>()!.ScreenRect();
            // A button fails when its right edge passes 960 and its bottom edge is below 50. One
            // centred at x 900 and 200 wide reaches 1000, so its bottom edge must be at 50 or
            // higher.
            Assert.False(centre.X + size.X / 2 > 960 && centre.Y - size.Y / 2 < 50, $"{button.Owner.Path} lies under the banner");
        }
    }

    [Fact]
    public void Escape_closes_the_celebration_before_it_leaves_the_screen()
    {
        using var run = Open(AllDone);
        run.Seconds(0.5f);
        run.Escape();
        Assert.False(run.Object("Canvas/Celebration").ActiveSelf);
        Assert.Equal("LevelSelection", run.Runtime.SceneName);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_tap_on_a_locked_card_shakes_its_padlock_and_rattles_if_the_sounds_are_on(bool sounds, int rattles)
    {
        using var run = Open();
        run.Seconds(1);
        if (!sounds) BTN_CLICK.Instance!.Click_OFF();
        // With no flags stored level 2 is locked. The swipe centres its card, so the tap lands on
        // the padlock of the page in focus.
        run.SwipeToNext();
        run.Seconds(1);

        run.Tap(Card(2) + "/Lock");
        Assert.Equal(LockedLevel.ShakeClip, run.Get<Animation>(Card(2) + "/Lock/Badge").Playing);
        Assert.Equal(rattles, run.Get<AudioSource>(Card(2) + "/Lock").PlayCount);
        // Still page index 1, the card of level 2: the tap on the padlock turned no page.
        Assert.Equal(1, run.Get<ScrollPatient>("Pager").counter);
        // After a second the shake must have ended with the badge upright again, not stopped at a
        // tilt.
        run.Seconds(1);
        Assert.False(run.Get<Animation>(Card(2) + "/Lock/Badge").IsPlaying);
        Assert.Equal(0f, run.Object(Card(2) + "/Lock/Badge").Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void The_level_screen_shows_the_wallet()
    {
        using var run = Open((StoredKeys.Gold, 1250), (StoredKeys.Gems, 7));
        run.Tick(2);
        Assert.Equal("1250", run.Get<Text>("Canvas/Wallet/Gold/Amount").Value);
        Assert.Equal("7", run.Get<Text>("Canvas/Wallet/Gems/Amount").Value);
        // The gems counter must open the shop on its Gems page, so both the panel and that page
        // are checked.
        run.Tap("Canvas/Wallet/Gems");
        Assert.True(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.True(run.Object("Canvas/ShopPanel/Card/Pages/Gems").ActiveSelf);
    }
}
