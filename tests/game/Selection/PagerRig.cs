using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

/// <summary>
/// A pager over a strip of plain cards in a 400-wide window (pages 430 apart), driven frame by frame
/// with the primary pointer (the mouse acting as the first touch).
/// </summary>
public sealed class PagerRig<TPager> : TestGame where TPager : SwipePager, new()
{
    public const float PageStep = 430;
    public const float Middle = 360;

    public PagerRig(int cards, Action<PreferenceStore>? store = null, Action<TPager, PagerRig<TPager>>? configure = null, TextWriter? log = null)
        : base(TreatmentRoomGame.Description, TestServices.InMemory(offline: true, terminal: log))
    {
        store?.Invoke(Prefs);
        // The pointer rests mid-screen until a test presses it.
        Runtime.Input.FeedPointer(false, new Vector2(640, Middle));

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

    public TPager Pager { get; }
    public RectTransform[] Cards { get; }
    public SceneObject[] Highlights { get; }

    public void Press(float x, float y = Middle) => Pointer(true, new Vector2(x, y));
    public void Hold(float x, float y = Middle) => Pointer(true, new Vector2(x, y));
    public void Release(float x, float y = Middle) => Pointer(false, new Vector2(x, y));

    /// <summary>Press, move to press x + <paramref name="dx"/> in one held frame, release there.</summary>
    public void Swipe(float dx, float y = Middle, float x = 640) => Drag(new Vector2(x, y), new Vector2(x + dx, y));

    /// <summary>Plays a gesture written as frames: "P640,360" press, "H600" hold, "R600" release, "I" idle (y defaults to the middle).</summary>
    public void Play(string frames)
    {
        foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (frame == "I") { Tick(); continue; }
            var numbers = frame[1..].Split(',');
            float x = float.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture);
            float y = numbers.Length > 1 ? float.Parse(numbers[1], System.Globalization.CultureInfo.InvariantCulture) : Middle;
            Pointer(frame[0] != 'R', new Vector2(x, y));
        }
    }

    /// <summary>Lets the easing and the emphasis settle.</summary>
    public void Settle() => Tick(120);
}
