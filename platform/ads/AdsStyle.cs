using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>The game's look for the test ads (its palette and rounded shapes), and the few UI pieces the SDKs build from.</summary>
internal static class AdsStyle
{
    public static readonly Color Navy = Hex("#2E3A59");
    public static readonly Color Cream = Hex("#FFF4E0");
    public static readonly Color Coral = Hex("#FF7A59");
    public static readonly Color Sunny = Hex("#FFC93C");
    public static readonly Color Mint = Hex("#4CC9A6");
    public static readonly Color Blue = Hex("#5B8DEF");
    public static readonly Color Grape = Hex("#9B6BDF");
    public static readonly Color Sky = Hex("#BFE7F5");
    public static readonly Color Shade = new(0.18f, 0.227f, 0.349f, 0.82f);

    private static Color Hex(string text) => Color.TryParse(text, out var c) ? c : Color.White;

    /// <summary>A child rectangle anchored and pivoted at the same fraction of its parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        var rect = o.Add<RectTransform>();
        rect.Anchor = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        var rect = o.Add<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return o;
    }

    public static Image Panel(SceneObject o, Color color, float radius = 0, bool shadow = false)
    {
        var image = o.Add<Image>();
        image.Color = color;
        image.Radius = radius;
        image.Shadow = shadow;
        return image;
    }

    public static Text Label(SceneObject o, string value, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var text = o.Add<Text>();
        text.Value = value;
        text.Size = size;
        text.Color = color;
        text.Bold = bold;
        text.Align = align;
        return text;
    }

    /// <summary>The "Test Ad" pill every ad carries, so nobody takes it for a real one.</summary>
    public static SceneObject Badge(SceneObject parent, Vector2 anchor, Vector2 position, float scale = 1)
    {
        var badge = Rect(parent, "TestAd", anchor, position, new Vector2(92, 30) * scale);
        Panel(badge, Coral, 15 * scale);
        Label(Fill(badge, "Label"), "Test Ad", 18 * scale, Color.White, bold: true);
        return badge;
    }
}
