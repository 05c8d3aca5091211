using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Draws an SVG from the game's art folder at its object's pose; switching it off hides it.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Art path under the game's art folder, e.g. "props/box.svg".</summary>
    public string Art { get; set; } = "";

    /// <summary>World size; zero means the art's own size (100 SVG px per unit).</summary>
    public Vector2 Size { get; set; }

    public Color Color { get; set; } = Color.White;

    private int _order;

    /// <summary>Higher orders draw in front; equal orders keep load order.</summary>
    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (Owner is not null) Runtime.SpritesChanged();
        }
    }
}
