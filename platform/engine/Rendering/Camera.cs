using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>An orthographic camera looking down +z; <see cref="Size"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float Size { get; set; } = 5f;
    public Color Background { get; set; } = new(0.75f, 0.9f, 0.96f);

    public float HalfWidth => Size * Screen.Size.X / Screen.Size.Y;

    /// <summary>A ray through a screen point (design pixels, y up from the bottom edge).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var world = ScreenToWorld(screen);
        return new Ray(new Vector3(world, Owner.Transform.Position.Z), Vector3.UnitZ);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var p = Owner.Transform.Position;
        return new Vector2(
            p.X + (screen.X / Screen.Size.X - 0.5f) * 2 * HalfWidth,
            p.Y + (screen.Y / Screen.Size.Y - 0.5f) * 2 * Size);
    }

    /// <summary>World point to screen pixels, y up.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Owner.Transform.Position;
        return new Vector2(
            ((world.X - p.X) / (2 * HalfWidth) + 0.5f) * Screen.Size.X,
            ((world.Y - p.Y) / (2 * Size) + 0.5f) * Screen.Size.Y);
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Size.Y / (2 * Size);
}
