using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

/// <summary>
/// A pager over a strip of plain cards in a 400-wide window (pages 430 apart), driven frame by frame
/// with the primary pointer (the mouse acting as the first touch).
/// </summary>
public sealed class PagerRig<TPager> : IDisposable where TPager : SwipePager, new()
{
    public const float Dt = 1f / 60;
    public const float PageStep = 430;
    public const float Middle = 360;

    private bool _down;
    private Vector2 _at = new(640, Middle);

    public PagerRig(int cards, Action<PreferenceStore>? store = null, Action<TPager, PagerRig<TPager>>? configure = null, TextWriter? log = null)
    {
        Services = GameServices.Create(null, offline: true, "1.0.0", keepAwake: false, terminal: log ?? TextWriter.Null);
        store?.Invoke(Services.Prefs);
        var types = new ComponentTypes(typeof(LoadGame).Assembly);
        Runtime = new Runtime(Services, new SceneCatalogue(GameRun.ScenesFolder, types), TreatmentRoomGame.Description.ArtFolder);

        var window = Runtime.CreateObject("Window");
        window.Add(new RectTransform { SizeDelta = new Vector2(400, 480) });
        var strip = Runtime.CreateObject("Strip");
        strip.Add(new RectTransform());
        Cards = new RectTransform[cards];
        Highlights = new SceneObject[cards];
        for (int i = 0; i < cards; i++)
        {
            var card = Runtime.CreateObject("Card" + i, strip);
            Cards[i] = new RectTransform { SizeDelta = new Vector2(400, 480) };
            card.Add(Cards[i]);
            card.Add(new Image { Color = new Color(1, 1, 1, 1) });
            Highlights[i] = Runtime.CreateObject("Highlight", card);
            Highlights[i].SetActive(false);
        }

        Pager = new TPager { introImages = Cards, cartoonWindow = window, Select = Highlights };
        configure?.Invoke(Pager, this);
        Runtime.CreateObject("Pager").Add(Pager);
    }

    public GameServices Services { get; }
    public Runtime Runtime { get; }
    public TPager Pager { get; }
    public RectTransform[] Cards { get; }
    public SceneObject[] Highlights { get; }

    /// <summary>One frame with the pointer up where it is.</summary>
    public void Idle(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    public void Press(float x, float y = Middle) => Frame(true, x, y);
    public void Hold(float x, float y = Middle) => Frame(true, x, y);
    public void Release(float x, float y = Middle) => Frame(false, x, y);

    /// <summary>Press, move to press x + <paramref name="dx"/> in one held frame, release there.</summary>
    public void Swipe(float dx, float y = Middle, float x = 640)
    {
        Press(x, y);
        Hold(x + dx, y);
        Release(x + dx, y);
    }

    /// <summary>Plays a gesture written as frames: "P640,360" press, "H600" hold, "R600" release, "I" idle (y defaults to the middle).</summary>
    public void Play(string frames)
    {
        foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (frame == "I") { Idle(); continue; }
            var numbers = frame[1..].Split(',');
            float x = float.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture);
            float y = numbers.Length > 1 ? float.Parse(numbers[1], System.Globalization.CultureInfo.InvariantCulture) : Middle;
            Frame(frame[0] != 'R', x, y);
        }
    }

    public void Frame(bool down, float x, float y)
    {
        _down = down;
        _at = new Vector2(x, y);
        Tick();
    }

    private void Tick(float dt = Dt)
    {
        Runtime.Input.FeedPointer(_down, _at);
        Runtime.Tick(dt);
    }

    /// <summary>Lets the easing and the emphasis settle.</summary>
    public void Settle() => Idle(120);

    public void Dispose() => Runtime.Dispose();
}
