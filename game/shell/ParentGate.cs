using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Stands between a child and the menu's ways out of the game (rating, more games, sharing): a
/// multiplication written out in words, answered on a keypad. A grown-up reads and solves it at a
/// glance, in the game's language; a small child can neither read it nor hit the answer by chance
/// (one in about eighty). The answer is typed in digits, the same in every language.
/// Once answered, the menu does exactly what the button would have done without the gate. A wrong
/// answer is shown to be wrong (the answer shakes, flashes red and sounds a soft "uh-oh") for a moment,
/// during which the keys wait, before another question comes.
/// </summary>
public sealed class ParentGate : Component
{
    private const int Smallest = 3;
    private const int Largest = 9;

    /// <summary>The question, in English as the language tables have it: {a} and {b} are numbers in words.</summary>
    public const string QuestionText = "What is {a} times {b}?";

    /// <summary>The numbers in words, each translated as a text of its own.</summary>
    public static IReadOnlyList<string> Words { get; } =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    [Required] public MainScript Menu = null!;
    [Required] public SceneObject Panel = null!;
    [Required] public Text Question = null!;
    [Required] public Text Entry = null!;

    /// <summary>The answer's box, which plays <see cref="WrongClip"/> (a shake and a red flash) at a wrong answer.</summary>
    [Needs(typeof(Animation))] public SceneObject? Wrong_Shake;

    /// <summary>The soft sound of a wrong answer.</summary>
    public AudioSource? Wrong_Sound;

    /// <summary>Seconds a wrong answer shows before the next question.</summary>
    public float Wrong_Seconds = 0.7f;

    public const string WrongClip = "gate-wrong";

    private float _wrongLeft;

    private Action<MainScript>? _pending;
    private int _answer;
    private int _typed;
    private int _digits;

    /// <summary>The answer to the question now shown.</summary>
    public int Answer => _answer;

    /// <summary>Whether an action is waiting for the answer.</summary>
    public bool Waiting => _pending is not null;

    /// <summary>A wrong answer is on show; the keys do nothing until the next question.</summary>
    public bool ShowingWrong => _wrongLeft > 0;

    public void Rate() => Ask(static menu => menu.RateUs());

    public void MoreGames() => Ask(static menu => menu.MoreUS());

    public void Share() => Ask(static menu => menu.shareText());

    /// <summary>A keypad key. A full answer is checked at once: right runs the waiting action, wrong
    /// shows that it was wrong, then asks another question.</summary>
    public void Digit(int digit)
    {
        if (_pending is null || ShowingWrong || digit is < 0 or > 9) return;
        _typed = _typed * 10 + digit;
        _digits++;
        ShowEntry();
        if (_digits < DigitsOf(_answer)) return;
        if (_typed != _answer)
        {
            ShowWrong();
            return;
        }
        var action = _pending;
        Close();
        action(Menu);
    }

    /// <summary>The close button: the action is dropped.</summary>
    public void Close()
    {
        _pending = null;
        _wrongLeft = 0;
        Panel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // A grown-up at a keyboard types the answer.
        if (Input.DigitTyped >= 0 && Panel.ActiveInHierarchy) Digit(Input.DigitTyped);
        if (_wrongLeft <= 0) return;
        // Real time: the moment is the grown-up's to read, whatever the game's clock does.
        _wrongLeft -= GameTime.UnscaledDeltaTime;
        if (_wrongLeft > 0) return;
        _wrongLeft = 0;
        if (_pending is not null) NewQuestion();
    }

    private void ShowWrong()
    {
        if (Wrong_Shake.Exists()) Wrong_Shake!.Get<Animation>()!.Play(WrongClip);
        if (Wrong_Sound.Exists()) Wrong_Sound!.Play();
        if (Wrong_Seconds > 0) _wrongLeft = Wrong_Seconds;
        else NewQuestion();
    }

    private void Ask(Action<MainScript> action)
    {
        _pending = action;
        _wrongLeft = 0;
        NewQuestion();
        Panel.SetActive(true);
    }

    private void NewQuestion()
    {
        int a = Runtime.Random.Range(Smallest, Largest + 1);
        int b = Runtime.Random.Range(Smallest, Largest + 1);
        _answer = a * b;
        Question.Value = QuestionText;
        Question.Placeholders = new Dictionary<string, string> { ["a"] = Words[a], ["b"] = Words[b] };
        _typed = 0;
        _digits = 0;
        ShowEntry();
    }

    // The digits typed so far, then a mark for each one still to come: "4 _".
    private void ShowEntry()
    {
        var typed = _digits == 0 ? "" : _typed.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(_digits, '0');
        Entry.Value = string.Join(' ', (typed + new string('_', DigitsOf(_answer) - _digits)).ToCharArray());
    }

    private static int DigitsOf(int value) => value < 10 ? 1 : 2;
}
