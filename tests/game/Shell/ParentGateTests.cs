/*
 * Plays the question that stands between the menu's Rate, More and Share buttons and what they do.
 * A tap on one of them opens the gate with that action waiting; the keypad then takes the digits,
 * a right answer runs the action and closes the gate, and a wrong one is shown for a while before
 * another question comes. The nested Menu rig works as the grown-up: it reads the question's
 * words, works out the product and taps the keys. It also records opened links, so a test can tell
 * an action that ran from one still held back.
 */
using System.Diagnostics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>The grown-ups' question before the menu's ways out of the game, played on the menu scene.</summary>
public class ParentGateTests
{
    private const string Panel = "Canvas/GatePanel";

    /// <summary>
    /// The position of a word is its value, which is how Solve turns words into numbers.
    /// </summary>
    private static readonly string[] Numbers =
        { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    private sealed class Menu : IDisposable
    {
        public readonly List<string> Opened = new();

        /// <summary>
        /// The seed is set after the scene is loaded and before any question is asked, so a test
        /// gets the same questions on each run. The link opener records the address and returns 0.
        /// </summary>
        public Menu(int seed = 1)
        {
            var services = TestServices.InMemory(openLink: url => { Opened.Add(url); return Task.FromResult(0); },
                network: () => false);
            Run = new GameRun("MainScene", services);
            Run.Runtime.Random.Seed(seed);
            Run.Seconds(0.2f);
        }

        public GameRun Run { get; }
        public ParentGate Gate => Run.Get<ParentGate>("Gate");
        public MainScript Script => Run.Get<MainScript>("Menu");
        public bool GateOpen => Run.Object(Panel).ActiveInHierarchy;
        public string Entry => Run.Get<Text>(Panel + "/Card/Entry/Value").Value;

        /// <summary>
        /// Taps one key per digit, so 56 presses Key5 and then Key6. Only keys 0 to 9 are meant, so
        /// the number must not be negative.
        /// </summary>
        public void Type(int number)
        {
            foreach (char digit in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
                Run.Tap($"{Panel}/Card/Keys/Key{digit}");
        }

        /// <summary>Types a wrong answer and waits while it is shown, until the next question.</summary>
        public void TypeWrong(int number)
        {
            // The number must have as many digits as the answer, because the entry has one place
            // for each digit of it and is judged when they are filled.
            Type(number);
            Assert.True(Gate.ShowingWrong);
            Run.Seconds(Gate.Wrong_Seconds);
            Assert.False(Gate.ShowingWrong);
        }

        /// <summary>Reads the question as a grown-up does and works out the answer.</summary>
        public int Solve()
        {
            // "What is seven times eight?" loses its question mark and splits into five words; the
            // third and fifth give 7 and 8, so 56. The check below fails if the wording changes,
            // before a wrong product can mislead a test.
            var words = Run.Shown(Panel + "/Card/Question").TrimEnd('?').Split(' ');
            Assert.Equal(["What", "is", words[2], "times", words[4]], words);
            return Array.IndexOf(Numbers, words[2]) * Array.IndexOf(Numbers, words[4]);
        }

        public void Dispose() => Run.Dispose();
    }

    public static TheoryData<string> WaysOut => new() { "Canvas/Rate", "Canvas/More", "Canvas/Share" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_way_out_asks_the_grown_ups_question_first_and_does_nothing_yet(string button)
    {
        using var menu = new Menu();
        menu.Run.Tap(button);

        Assert.True(menu.GateOpen);
        Assert.True(menu.Gate.Waiting);
        // Compares the answer the gate holds with the one worked out from the words on screen, so
        // the two cannot drift apart.
        Assert.Equal(menu.Gate.Answer, menu.Solve());
        Assert.Empty(menu.Opened);
        Assert.Null(menu.Run.Services.Clipboard.Text);
    }

    [Fact]
    public void The_right_answer_runs_exactly_what_the_button_did_before()
    {
        using var menu = new Menu();
        menu.Run.Tap("Canvas/Rate");
        menu.Type(menu.Solve());
        // This tap reaches the menu only because the right answer has closed the gate.
        menu.Run.Tap("Canvas/More");
        menu.Type(menu.Solve());
        Assert.Equal([menu.Script.Rate_US, menu.Script.More_US], menu.Opened);

        menu.Run.Tap("Canvas/Share");
        menu.Type(menu.Solve());
        Assert.Equal(menu.Script.Share, menu.Run.Services.Clipboard.Text);
        Assert.Equal(["Copied to clipboard"], menu.Run.Services.Notices.Shown);

        Assert.False(menu.GateOpen);
        Assert.False(menu.Gate.Waiting);
        Assert.Empty(menu.Run.Services.Log.Errors);
    }

    [Fact]
    public void A_wrong_answer_asks_another_question_and_lets_nothing_through()
    {
        using var menu = new Menu();
        menu.Run.Tap("Canvas/Share");
        var asked = new HashSet<string>();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            asked.Add(menu.Run.Shown(Panel + "/Card/Question"));
            // No product of three to nine is 10, and 8 is not one either.
            menu.TypeWrong(menu.Solve() < 10 ? 8 : 10);
            Assert.True(menu.GateOpen);
        }
        // Twenty questions may repeat, so this asks for more than five different ones, not for
        // twenty.
        Assert.True(asked.Count > 5, "the questions do not change");
        Assert.Null(menu.Run.Services.Clipboard.Text);

        // Twenty wrong answers have not dropped the waiting action: the right one still runs Share
        // without a new tap on it.
        menu.Type(menu.Solve());
        Assert.Equal(menu.Script.Share, menu.Run.Services.Clipboard.Text);
    }

    [Fact]
    public void A_wrong_answer_shakes_flashes_red_and_sounds_before_the_next_question_and_the_keys_wait_meanwhile()
    {
        using var menu = new Menu();
        var box = Panel + "/Card/Entry";
        // The resting place is read before the gate opens, to compare with it during the shake and
        // after it.
        var rest = menu.Run.Get<RectTransform>(box).AnchoredPosition;
        menu.Run.Tap("Canvas/Rate");
        string question = menu.Run.Get<Text>(Panel + "/Card/Question").Value;
        int wrong = menu.Solve() < 10 ? 8 : 10;

        menu.Type(wrong);
        Assert.Equal(WrongEntry(wrong), menu.Entry);
        Assert.Equal(ParentGate.WrongClip, menu.Run.Get<Animation>(box).Playing);
        Assert.Equal(1, menu.Run.Get<AudioSource>(box).PlayCount);

        // Mid-shake: off its place and red, the same question still up, and a key changes nothing.
        menu.Run.Seconds(0.1f);
        Assert.NotEqual(rest, menu.Run.Get<RectTransform>(box).AnchoredPosition);
        Assert.True(menu.Run.Get<Image>(box).Color.R > 0.8f && menu.Run.Get<Image>(box).Color.G < 0.5f, "the answer box is not red");
        // Types the right answer during the wait. If the keys were taken, the link would open or
        // the entry would change.
        menu.Type(menu.Gate.Answer);
        Assert.Equal(question, menu.Run.Get<Text>(Panel + "/Card/Question").Value);
        Assert.Equal(WrongEntry(wrong), menu.Entry);
        Assert.Empty(menu.Opened);

        // A full wait on top of the frames already spent is sure to pass the end of the wrong
        // answer's display.
        menu.Run.Seconds(menu.Gate.Wrong_Seconds);
        Assert.False(menu.Gate.ShowingWrong);
        // The wrong entries hold 8 or 1, so finding neither shows that the entry was emptied for
        // the new question.
        Assert.DoesNotContain('8', menu.Entry);
        Assert.DoesNotContain('1', menu.Entry);
        Assert.Equal(rest, menu.Run.Get<RectTransform>(box).AnchoredPosition);
        Assert.Equal(Color.White, menu.Run.Get<Image>(box).Color);

        menu.Type(menu.Solve());
        Assert.Equal([menu.Script.Rate_US], menu.Opened);
    }

    /// <summary>
    /// The entry puts a space between digits, so 10 reads "1 0". It is the only two-digit wrong
    /// answer used here, which is why it can be written out.
    /// </summary>
    private static string WrongEntry(int wrong) => wrong < 10 ? wrong.ToString() : "1 0";

    [Fact]
    public void Closing_the_gate_while_a_wrong_answer_shows_leaves_a_fresh_question_for_next_time()
    {
        using var menu = new Menu();
        menu.Run.Tap("Canvas/Share");
        menu.Type(menu.Solve() < 10 ? 8 : 10);
        menu.Run.Escape();
        // Lets the wrong answer's time run out with the gate closed; that must not bring the panel
        // back.
        menu.Run.Seconds(1);
        Assert.False(menu.GateOpen);

        menu.Run.Tap("Canvas/More");
        Assert.False(menu.Gate.ShowingWrong);
        Assert.DoesNotContain('8', menu.Entry);
        menu.Type(menu.Solve());
        Assert.Equal([menu.Script.More_US], menu.Opened);
    }

    [Fact]
    public void The_entry_shows_the_digits_typed_and_the_ones_to_come()
    {
        using var menu = new Menu();
        menu.Run.Tap("Canvas/Rate");
        // Seeded questions until one with a two-digit answer, so a first digit can be typed.
        while (menu.Gate.Answer < 10) menu.TypeWrong(8);
        Assert.Equal("_ _", menu.Entry);
        // For an answer of 56 this is 5, and the entry then reads "5 _".
        int tens = menu.Gate.Answer / 10;
        menu.Type(tens);
        Assert.Equal($"{tens} _", menu.Entry);
        Assert.Empty(menu.Opened);
    }

    [Fact]
    public void Closing_the_gate_drops_the_action_and_the_keys_then_do_nothing()
    {
        using var menu = new Menu();
        menu.Run.Tap("Canvas/Rate");
        int answer = menu.Gate.Answer;
        menu.Run.Escape();
        Assert.False(menu.GateOpen);
        Assert.False(menu.Gate.Waiting);

        // Calls the gate directly, because the keys of a closed panel cannot be tapped.
        menu.Gate.Digit(answer / 10);
        menu.Gate.Digit(answer % 10);
        Assert.Empty(menu.Opened);
    }

    [Fact]
    public void Every_question_is_a_product_of_two_numbers_from_three_to_nine()
    {
        using var menu = new Menu(seed: 7);
        var answers = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Asks through the gate's own method instead of a tap, which keeps 200 rounds short.
            // Close at the end of the round drops the action, so the next call starts afresh.
            menu.Gate.Share();
            int answer = menu.Solve();
            Assert.Equal(answer, menu.Gate.Answer);
            Assert.InRange(answer, 9, 81);
            answers.Add(answer);
            menu.Gate.Close();
        }
        // The ends of the range, 3 × 3 and 9 × 9, must both turn up. The fixed seed makes that
        // repeatable, but a change in how the gate draws its numbers could leave one of them out
        // of these 200.
        Assert.Contains(9, answers);
        Assert.Contains(81, answers);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_is_copied_and_shown_with_its_address()
    {
        // The 3 stands for a link that failed to open, where the other tests return 0.
        var services = TestServices.InMemory(openLink: _ => Task.FromResult(3), network: () => false);
        var (clipboard, notices) = (services.Clipboard, services.Notices);
        using var run = new GameRun("MainScene", services);
        run.Seconds(0.2f);
        run.Tap("Canvas/More");
        run.AnswerTheGate();
        // Gives the game frames in which to take up the failed result before the notice is looked
        // for.
        run.Tick(2);

        var url = run.Get<MainScript>("Menu").More_US;
        Assert.Equal(url, clipboard.Text);
        var notice = Assert.Single(notices.Shown);
        // The address stands on its own last line of the notice, so it can be read even where the
        // clipboard is of no use.
        Assert.EndsWith("\n" + url, notice);
        Assert.Equal(notice, notices.Current);
    }
}
