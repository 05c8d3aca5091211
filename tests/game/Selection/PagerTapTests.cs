/*
 * Drives the patient and the level selection scenes with the same tests, described by a Screen
 * record holding scene name, card names and page count. Open loads a scene and lets it run for 60
 * ticks; TapAndSettle taps a path and waits as long again, so that the strip has time to come to
 * rest. AssertFocus then compares the pager's counter with the dots, tap areas and arrows, which
 * must all agree on one page. Pages count from 0 throughout, whereas card names count from 1.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

/// <summary>
/// Both selection screens as a small child uses them, without swiping: a tap on a side card, a page
/// dot or an arrow goes to that page, and a tap on the centred card's button still chooses it.
/// </summary>
public class PagerTapTests
{
    /// <summary>
    /// What differs between the two screens as far as these tests go. Card(0) of the level screen
    /// is Canvas/Window/Level1, and the highest page is Pages - 1.
    /// </summary>
    public sealed record Screen(string Scene, string CardPrefix, int Pages)
    {
        public string Card(int page) => $"Canvas/Window/{CardPrefix}{page + 1}";
        /// <summary>
        /// Replaces the record's generated text, which would list its members, with the scene name.
        /// </summary>
        public override string ToString() => Scene;
    }

    private static readonly Screen Patients = new("CharacterSelection", "Patient", 11);
    private static readonly Screen Levels = new("LevelSelection", "Level", 10);

    public static TheoryData<Screen> Screens => new() { Patients, Levels };

    private static GameRun Open(Screen screen)
    {
        var run = new GameRun(screen.Scene);
        run.Tick(60);
        return run;
    }

    /// <summary>
    /// Asks for the base type, so the same helper serves the pagers of both screens.
    /// </summary>
    private static SwipePager Pager(GameRun run) => run.Get<SwipePager>("Pager");

    private static void TapAndSettle(GameRun run, string path)
    {
        run.Tap(path);
        run.Tick(60);
    }

    /// <summary>
    /// Checks all pages and not just the expected one, so a second lit dot or a side card without
    /// its tap area fails too. The centred card has its tap area off. Page 0 hides Previous, and
    /// the last page, 10 of the patients or 9 of the levels, hides Next.
    /// </summary>
    private static void AssertFocus(GameRun run, Screen screen, int page)
    {
        Assert.Equal(page, Pager(run).counter);
        for (int i = 0; i < screen.Pages; i++)
        {
            Assert.Equal(i == page, run.Active($"Canvas/Dots/Dot{i}/On"));
            Assert.Equal(i != page, run.Active(screen.Card(i) + "/Tap"));
        }
        Assert.Equal(page > 0, run.Active("Canvas/Previous"));
        Assert.Equal(page < screen.Pages - 1, run.Active("Canvas/Next"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_tap_on_a_side_card_goes_to_it_either_way(Screen screen)
    {
        using var run = Open(screen);

        TapAndSettle(run, screen.Card(1));
        AssertFocus(run, screen, 1);
        TapAndSettle(run, screen.Card(2));
        AssertFocus(run, screen, 2);
        TapAndSettle(run, screen.Card(1));
        AssertFocus(run, screen, 1);
    }

    /// <summary>
    /// Dots may jump several pages either way: [7, 2] goes on to 7 and back to 2. In [5, 5] the
    /// second tap hits the dot of the current page and must change nothing.
    /// </summary>
    public static TheoryData<Screen, int[], int> DotTaps => new()
    {
        { Patients, [3], 3 },
        { Patients, [10], 10 },
        { Patients, [7, 2], 2 },
        { Patients, [5, 5], 5 },
        { Patients, [4, 0], 0 },
        { Levels, [9], 9 },
        { Levels, [6, 1], 1 },
    };

    [Theory]
    [MemberData(nameof(DotTaps))]
    public void A_tap_on_a_dot_goes_to_its_page(Screen screen, int[] dots, int page)
    {
        using var run = Open(screen);
        foreach (int dot in dots) TapAndSettle(run, $"Canvas/Dots/Tap{dot}");
        AssertFocus(run, screen, page);
    }

    /// <summary>
    /// N stands for a tap on Next and P for one on Previous, so "NNP" ends on 1 + 1 - 1 = 1.
    /// </summary>
    public static TheoryData<Screen, string, int> ArrowTaps => new()
    {
        { Patients, "N", 1 },
        { Patients, "NNN", 3 },
        { Patients, "NNP", 1 },
        { Levels, "NNNNP", 3 },
    };

    [Theory]
    [MemberData(nameof(ArrowTaps))]
    public void The_arrows_go_one_page_on_or_back(Screen screen, string taps, int page)
    {
        using var run = Open(screen);
        foreach (char tap in taps) TapAndSettle(run, tap == 'N' ? "Canvas/Next" : "Canvas/Previous");
        AssertFocus(run, screen, page);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Quick_taps_on_an_arrow_each_count_though_the_strip_is_still_moving(Screen screen)
    {
        using var run = Open(screen);
        run.Tap("Canvas/Next");
        // Six ticks instead of the usual 60, so the second tap comes early. Ending on page 2 shows
        // that neither tap was lost.
        run.Tick(6);
        run.Tap("Canvas/Next");
        run.Tick(60);
        AssertFocus(run, screen, 2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrow_on_is_hidden_on_the_last_page_and_comes_back_off_it(Screen screen)
    {
        using var run = Open(screen);
        // The last dot is Pages - 1: Tap10 for the patients, Tap9 for the levels.
        TapAndSettle(run, $"Canvas/Dots/Tap{screen.Pages - 1}");
        AssertFocus(run, screen, screen.Pages - 1);
        TapAndSettle(run, "Canvas/Previous");
        AssertFocus(run, screen, screen.Pages - 2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_swipe_begun_on_a_side_card_and_let_go_there_turns_one_page_and_is_no_tap_on_it(Screen screen)
    {
        using var run = Open(screen);
        TapAndSettle(run, "Canvas/Dots/Tap3");
        // With page 3 centred, card 4 is the side card on the right. Its position is read after
        // settling, because the strip moves the cards.
        var start = run.ScreenPoint(screen.Card(4));

        // Toward the previous page, starting and ending on the card to the right.
        run.Drag(start, start + new System.Numerics.Vector2(60, 0));
        run.Tick(60);
        AssertFocus(run, screen, 2);
        // Nor is it a move left pending for the next tap, wherever that lands.
        TapAndSettle(run, screen.Card(2));
        // Card 2 is already centred, so the tap on it asks for no move; a move left over from the
        // drag would show as another page.
        AssertFocus(run, screen, 2);

        // The next press on a side card is a tap again.
        TapAndSettle(run, screen.Card(3));
        AssertFocus(run, screen, 3);
    }

    [Fact]
    public void A_tap_on_the_centred_patients_button_still_chooses_that_patient()
    {
        // The run starts without a scene because the Bought flag has to be stored before the
        // patient screen loads, which Open(Screen) leaves no room for.
        using var run = new GameRun();
        run.Prefs.SetInt(StoredKeys.Bought(1), 1);
        run.Load(Patients.Scene);
        run.Tick(60);
        TapAndSettle(run, "Canvas/Dots/Tap2");

        run.Tap(Patients.Card(2) + "/Buttons/Choose");
        run.Tick();

        Assert.Equal("LevelSelection", run.Runtime.SceneName);
        // Page 2 is the card Patient3, and the stored choice counts from 1 as the card names do.
        Assert.Equal(3, ChosenPatient.Read(run.Prefs));
    }

    [Fact]
    public void A_tap_on_the_centred_level_cards_play_button_still_opens_its_level()
    {
        using var run = Open(Levels);
        run.Tap(Levels.Card(0) + "/Play");
        run.Tick();
        Assert.Equal("Level1", run.Runtime.SceneName);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_opens_on_the_first_card_with_no_arrow_back_and_a_tap_beside_its_button_stays_there(Screen screen)
    {
        using var run = Open(screen);
        AssertFocus(run, screen, 0);
        // Taps the card itself and not its button: the page must stay and no other scene may open.
        TapAndSettle(run, screen.Card(0));
        AssertFocus(run, screen, 0);
        Assert.Equal(screen.Scene, run.Runtime.SceneName);
    }
}
