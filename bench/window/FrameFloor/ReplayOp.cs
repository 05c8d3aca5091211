using System.Numerics;
using Raylib_cs;

namespace TreatmentRoom.Bench.FrameFloor;

public enum ReplayKind { Texture, Rect, Rounded, Text, Push, Pop }

/// <summary>One raylib call of the replayed frame, its arguments worked out once before the timed frames.</summary>
public struct ReplayOp
{
    public ReplayKind Kind;
    public Texture2D Texture;
    public Rectangle Source, Dest;
    public Vector2 Origin;
    public float Rotation, Roundness, Size;
    public Color Color;
    public nint Text;
}
