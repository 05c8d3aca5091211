using System.Globalization;
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>
/// A seeded player that does what a child at the screen might: taps buttons it can see, taps and swipes anywhere,
/// drags tools onto colliders or drops them anywhere, presses Escape, waits, and now and then heads for the patient
/// screen to buy a patient its purse can pay for. After every frame it checks the store
/// against what the game may ever write (<see cref="StoreLedger"/>) and that nothing was logged as an error.
/// Shared by the test suite (short runs) and the benchmark harness (long runs).
/// </summary>
public sealed class RandomPlay
{
    private readonly Runtime _runtime;
    private readonly Random _random;
    private readonly StoreLedger _ledger;
    private readonly PayoutWatch _payouts;
    private readonly List<string> _failures = new();
    private readonly Queue<(bool Down, Vector2 At, bool Escape)> _planned = new();
    private int _errorsSeen;

    public RandomPlay(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(seed);
        _runtime.Random.Seed(seed);
        _ledger = new StoreLedger(runtime.Prefs);
        _payouts = new PayoutWatch(runtime);
        _errorsSeen = runtime.Log.Errors.Count;
    }

    /// <summary>What went wrong so far, each with the frame and scene it was seen in; at most one per kind of fault
    /// and frame, and the run stops adding after 20.</summary>
    public IReadOnlyList<string> Failures => _failures;

    public long FramesRun { get; private set; }

    /// <summary>The scenes the run went through, so a test can tell that the player got somewhere.</summary>
    public ISet<string> ScenesSeen { get; } = new SortedSet<string>(StringComparer.Ordinal);

    /// <summary>Levels completed and patients bought during the run.</summary>
    public int Completions { get; private set; }

    public int Purchases { get; private set; }

    /// <summary>A fresh store for a run that starts in <paramref name="scene"/>: a level scene finds the levels before
    /// it open, as the game opens them, and every run some gold and gems to spend.</summary>
    public static void PrepareStore(PreferenceStore prefs, string scene, int gold, int gems)
    {
        prefs.SetInt(StoredKeys.Gold, gold);
        prefs.SetInt(StoredKeys.Gems, gems);
        if (scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            for (var open = 2; open <= level; open++)
                prefs.SetInt(StoredKeys.Lock(open), 1);
            if (level > 1)
                prefs.SetInt(StoredKeys.NextLevel, level - 1);
        }
        prefs.Commit();
    }

    public void Run(int frames, float dt = 1f / 60)
    {
        for (var i = 0; i < frames && _failures.Count < 20; i++)
        {
            if (_planned.Count == 0)
                Plan();
            var (down, at, escape) = _planned.Dequeue();
            _runtime.Input.FeedPointer(down, at);
            if (escape)
                _runtime.Input.FeedEscape();
            var analyticsBefore = _runtime.Analytics.Events.Count;
            _runtime.Tick(dt);
            FramesRun++;
            ScenesSeen.Add(_runtime.SceneName);
            Check(analyticsBefore);
        }
        // The pointer is let go, so the next run (or a test looking at the scene) starts from rest.
        _runtime.Input.FeedPointer(false, default);
    }

    private void Check(int analyticsBefore)
    {
        var errors = _runtime.Log.Errors;
        for (var e = _errorsSeen; e < errors.Count; e++)
            Fail($"error logged: {errors[e]}");
        _errorsSeen = errors.Count;

        var completed = new List<int>();
        var events = _runtime.Analytics.Events;
        for (var e = analyticsBefore; e < events.Count; e++)
        {
            if (events[e].Name.StartsWith("level_complete_v_", StringComparison.Ordinal) && events[e].Parameters.TryGetValue("level_index", out var index))
                completed.Add(Convert.ToInt32(index, CultureInfo.InvariantCulture));
        }
        Completions += completed.Count;
        var bought = _ledger.Bought;
        foreach (var broken in _ledger.Check(completed, PricesOnScreen(), _payouts.Paid(), _payouts.MayPay()))
            Fail(broken);
        Purchases += _ledger.Bought - bought;
    }

    private (int[] Gold, int[] Gems)? PricesOnScreen() =>
        _runtime.FindObjectOfType<CharactersScript>() is { } shop ? (shop.Gold_Price, shop.Gems_Price) : null;

    private void Fail(string what)
    {
        if (_failures.Count < 20)
            _failures.Add($"frame {FramesRun} in {_runtime.SceneName}: {what}");
    }

    private void Plan()
    {
        // In a level, mostly tools onto treatment points, so levels do get finished now and then; elsewhere,
        // mostly buttons, so the run moves between screens.
        var inLevel = _runtime.SceneName.StartsWith("Level", StringComparison.Ordinal) && _runtime.SceneName != "LevelSelection";
        var roll = _random.NextDouble();
        if (_random.NextDouble() < 0.15 && StepTowardAPurchase())
            return;
        if (roll < (inLevel ? 0.08 : 0.45) && RandomButton() is { } button)
            Tap(button);
        else if (roll < (inLevel ? 0.75 : 0.55) && RandomTool() is { } tool)
            Drag(tool, _random.NextDouble() < 0.85 && RandomTrigger() is { } target ? target : AnyPoint(), _random.Next(6, 30));
        else if (roll < 0.80)
            Drag(AnyPoint(), AnyPoint(), _random.Next(2, 20));
        else if (roll < 0.90)
            Tap(AnyPoint());
        else if (roll < 0.92)
            _planned.Enqueue((false, AnyPoint(), true));
        else
        {
            var at = AnyPoint();
            for (var n = _random.Next(1, 90); n > 0; n--)
                _planned.Enqueue((false, at, false));
        }
    }

    private void Tap(Vector2 at)
    {
        for (var n = _random.Next(1, 4); n > 0; n--)
            _planned.Enqueue((true, at, false));
        _planned.Enqueue((false, at, false));
    }

    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        for (var s = 0; s <= steps; s++)
            _planned.Enqueue((true, Vector2.Lerp(from, to, s / (float)steps), false));
        for (var hold = _random.Next(0, 20); hold > 0; hold--)
            _planned.Enqueue((true, to, false));
        _planned.Enqueue((false, to, false));
    }

    // A button laid out past the screen's edge takes no tap, so steering toward it would only stall the run.
    private static bool OnScreen(Vector2 at) => at.X >= 0 && at.Y >= 0 && at.X <= Screen.Size.X && at.Y <= Screen.Size.Y;

    private Vector2 AnyPoint() => new(_random.Next(0, (int)Screen.Size.X + 1), _random.Next(0, (int)Screen.Size.Y + 1));

    // A pager's side cards, dots and arrows only turn its pages, as a swipe does: together they are one choice
    // among the screen's buttons, or a run on a selection screen would spend its time paging.
    private Vector2? RandomButton()
    {
        var buttons = VisibleButtons().ToList();
        var paging = buttons.Where(b => b.Listeners.Any(l => l.Target is SwipePager && l.Operation is "GoTo" or "Next" or "Previous")).ToList();
        buttons.RemoveAll(paging.Contains);
        if (paging.Count > 0)
            buttons.Add(paging[_random.Next(paging.Count)]);
        if (buttons.Count == 0)
            return null;
        return buttons[_random.Next(buttons.Count)].Owner.Get<RectTransform>()!.ScreenRect().Center;
    }

    // The way from a finished level to the patient screen and through a purchase the purse can pay, so that runs
    // buy patients as well as play: a child with savings goes shopping. A level is left only once it is done.
    private bool StepTowardAPurchase()
    {
        var shop = _runtime.FindObjectOfType<CharactersScript>();
        var steps = VisibleButtons().Where(b => b.Listeners.Any(l => (l.Target.GetType().Name + "." + l.Operation) switch
        {
            "GAME_PANELS.GoBack" or "GAME_PANELS.Next" or "MainScript.Play" or "CharactersScript.Yes" => true,
            // The level list's way back leads to the menu; the patient screen's, away from the patients.
            "ScrollView.Back" => shop is null,
            var buy when buy.StartsWith("CharactersScript.Buy_", StringComparison.Ordinal) => shop is not null && Affordable(shop, buy),
            _ => false,
        })).Select(b => b.Owner.Get<RectTransform>()!.ScreenRect().Center).Where(OnScreen).ToList();
        if (steps.Count > 0)
            Tap(steps[_random.Next(steps.Count)]);
        else if (shop is not null)
        {
            // The patients are on a pager, one card on show: a swipe toward the end of the strip turns to the next.
            var at = Screen.Size / 2;
            Drag(at + new Vector2(100, 0), at - new Vector2(100, 0), _random.Next(6, 20));
        }
        else
            return false;
        return true;
    }

    // Buy_N buys patient N, purchase index N - 2.
    private bool Affordable(CharactersScript shop, string buy)
    {
        var k = int.Parse(buy.AsSpan("CharactersScript.Buy_".Length), NumberStyles.None, CultureInfo.InvariantCulture) - 2;
        return _runtime.Prefs.GetInt(StoredKeys.Gold) >= shop.Gold_Price[k] && _runtime.Prefs.GetInt(StoredKeys.Gems) >= shop.Gems_Price[k];
    }

    // Only buttons a tap would reach: a panel open over the screen (the shop, the sticker book) hides those under it,
    // and one under another (a side card's play button under the card's own tap) takes none; tapping them would only
    // stall the run.
    private IEnumerable<Button> VisibleButtons() => _runtime.Components.OfType<Button>()
        .Where(b => b.Owner.ActiveInHierarchy && b.Interactable && b.Owner.Get<RectTransform>() is { } rect
            && !_runtime.Ui.IsCovered(b, rect.ScreenRect().Center));

    // A tool on its way back to the tray takes no press: a child waits for it to be home.
    private Vector2? RandomTool() => RandomOnScreen(_runtime.Components.OfType<DragTransform>().Where(t => !t.Gliding));

    // The treatment's triggers: the room's tap areas are triggers too, and a tool aimed at them is a drop anywhere.
    private Vector2? RandomTrigger() =>
        RandomOnScreen(_runtime.Components.OfType<Collider2D>().Where(c => c.Trigger && c.Owner.Get<TapReaction>() is null));

    private Vector2? RandomOnScreen(IEnumerable<Component> components)
    {
        if (_runtime.MainCamera is not { } camera)
            return null;
        var all = components.Where(c => c.Owner.ActiveInHierarchy).ToList();
        if (all.Count == 0)
            return null;
        var position = all[_random.Next(all.Count)].Owner.Transform.Position;
        return camera.WorldToScreen(new Vector2(position.X, position.Y));
    }
}
