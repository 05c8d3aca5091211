using System.Numerics;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// The same run as a window run with a fixed step, done in this process without a window: what
/// the engine asks to be drawn after N frames, and where its objects' UI rectangles are. The
/// window tests compare screenshots against it.
/// </summary>
public sealed class HeadlessLayout : TestGame
{
    // The game's components keep class-wide single instances, which a run finds while its runtime is
    // not disposed: two runs in this process at once (window test classes run side by side) would
    // reach into each other's objects. So a layout is made only once the one before it is disposed.
    private static readonly SemaphoreSlim OneRunAtATime = new(1, 1);
    private bool _released;

    /// <summary>Waits until no other layout is alive: dispose it as soon as its places have been read.</summary>
    public HeadlessLayout(GameInstall install, string scene, int frames, float step, string dataDir)
        : base(TreatmentRoomGame.Description)
    {
        OneRunAtATime.Wait();
        try
        {
            Start(new RunOptions { Scene = scene, DataDir = dataDir, Offline = true, ScenesDir = install.Scenes, Pacing = new FramePacing { FixedStep = step } }, TextWriter.Null);
            Tick(frames, step);
            Runtime.Draw(List);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DrawList List { get; } = new();

    /// <summary>
    /// Points just inside the edges of opaque, unrotated rectangles (one per edge where one is
    /// free) that no later item comes near, leaving room for antialiasing and soft shadows: in a
    /// correct picture those pixels have exactly the rectangle's colour, and a picture placed or
    /// scaled a few pixels wrong puts some of them outside their rectangle.
    /// </summary>
    public IReadOnlyList<(Vector2 Point, DrawItem Rect)> EdgePoints(float minSide = 30, float inset = 4)
    {
        var items = List.Items;
        var found = new List<(Vector2, DrawItem)>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Rect || item.Color.A < 0.999f || MathF.Abs(item.Rotation) > 0.5f) continue;
            var size = Vector2.Abs(item.Size);
            if (size.X < minSide || size.Y < minSide) continue;
            var half = size / 2;
            float radius = MathF.Min(item.Radius, MathF.Min(half.X, half.Y));
            // Each edge: its inward normal, and the direction along it.
            (Vector2 Normal, Vector2 Along)[] edges = [(new(1, 0), new(0, 1)), (new(-1, 0), new(0, 1)), (new(0, 1), new(1, 0)), (new(0, -1), new(1, 0))];
            foreach (var (normal, along) in edges)
            {
                var start = item.Center - normal * Vector2.Dot(half, Vector2.Abs(normal)) + normal * inset;
                float reach = Vector2.Dot(half, along) - radius - inset;
                const int steps = 17;
                for (int k = 0; k < steps && reach > 0; k++)
                {
                    var point = start + along * reach * (2f * k / (steps - 1) - 1);
                    if (point.X < 2 || point.Y < 2 || point.X > 1278 || point.Y > 718) continue;
                    if (Covered(items, i, point)) continue;
                    found.Add((point, item));
                    break;
                }
            }
        }
        return found;
    }

    private static bool Covered(ReadOnlySpan<DrawItem> items, int below, Vector2 point)
    {
        for (int j = below + 1; j < items.Length; j++)
        {
            var other = items[j];
            // A turned item can reach as far as its half diagonal in any direction; shadows reach further down.
            var half = MathF.Abs(other.Rotation) > 0.5f ? new Vector2(other.Size.Length() / 2) : Vector2.Abs(other.Size) / 2;
            float margin = other.Kind == DrawKind.Rect && other.Shadow ? 20 : 4;
            var d = Vector2.Abs(other.Center - point);
            if (d.X <= half.X + margin && d.Y <= half.Y + margin) return true;
        }
        return false;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_released) return;
        _released = true;
        OneRunAtATime.Release();
    }
}
