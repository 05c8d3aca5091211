/*
 * Measures the level scenes against fixed sizes in screen pixels: targets, tools, guides and the
 * card that covers the patient at the end. Positions and sizes are read in world units, from
 * colliders or through Drawn, and turned into pixels with the fixed scale. AssertInside keeps a
 * box on the screen and out of the bands at its top and bottom. Apart from the guide test, which
 * runs frames because the guides move, the scenes are measured as they load.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Levels;

/// <summary>
/// What a child at arm's length needs from every level, measured on the design screen (1280×720,
/// 72 px to a world unit): big targets, big tools, a guide that stays on screen, and nothing to
/// play in the top and bottom 60 px where banners may go.
/// </summary>
public class LevelSizeTests
{
    private const float PixelsPerUnit = 72;
    /// <summary>
    /// Half the screen in world units, about 8.89 wide and 5 high, for a view centred on the
    /// world's origin. The band comes to about 0.83 units.
    /// </summary>
    private const float HalfWidth = 640 / PixelsPerUnit;
    private const float HalfHeight = 360 / PixelsPerUnit;
    private const float Band = 60 / PixelsPerUnit;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private static float Pixels(float units) => units * PixelsPerUnit;

    /// <summary>
    /// Gives the box a sprite covers in world units, centred on the object's position. Rotation is
    /// not taken into account.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Drawn(Runtime runtime, SceneObject obj)
    {
        var sprite = obj.Get<SpriteRenderer>()!;
        // A sprite without a size of its own is drawn at the size of its art, so a zero size means
        // looking that up.
        var size = sprite.Size != Vector2.Zero ? sprite.Size : runtime.ArtSizes.Get(sprite.Art);
        var scale = obj.Transform.WorldScale;
        // The absolute value keeps a sprite mirrored by a negative scale from giving a box with
        // its minimum above its maximum.
        var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) / 2;
        var at = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        return (at - half, at + half);
    }

    /// <summary>
    /// The margin applies to top and bottom only. With the band as margin, y has to stay within
    /// about ±4.17, while x may reach the screen's edge.
    /// </summary>
    private static void AssertInside((Vector2 Min, Vector2 Max) box, float margin, string what)
    {
        Assert.True(box.Min.X >= -HalfWidth && box.Max.X <= HalfWidth, $"{what} leaves the screen sideways: x {box.Min.X:0.00} to {box.Max.X:0.00}");
        Assert.True(box.Min.Y >= -HalfHeight + margin && box.Max.Y <= HalfHeight - margin,
            $"{what} reaches y {box.Min.Y:0.00} to {box.Max.Y:0.00}, outside ±{HalfHeight - margin:0.00}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_target_is_at_least_110_px_across_and_clear_of_the_banner_bands(int level)
    {
        using var run = new GameRun($"Level{level}");
        foreach (var step in run.Object("Steps").Children)
        {
            var point = step.FindChild("Point")!.Get<Collider2D>()!;
            var (min, max) = point.Bounds();
            Assert.True(Pixels(max.X - min.X) >= 110 && Pixels(max.Y - min.Y) >= 110,
                $"{step.Path}'s target is {Pixels(max.X - min.X):0}×{Pixels(max.Y - min.Y):0} px");
            AssertInside((min, max), Band, $"{step.Path}'s target");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_tool_is_at_least_120_px_drawn_and_to_grab(int level)
    {
        using var run = new GameRun($"Level{level}");
        var tools = run.Object("Tray/Box").Children.Where(t => t.Get<DragTransform>() is not null).ToList();
        Assert.NotEmpty(tools);
        foreach (var tool in tools)
        {
            var (min, max) = Drawn(run.Runtime, tool);
            // The longer side decides here, so a long thin tool passes; the grab area below is
            // judged by its width alone.
            Assert.True(Pixels(MathF.Max(max.X - min.X, max.Y - min.Y)) >= 120, $"{tool.Path} is drawn {Pixels(max.X - min.X):0}×{Pixels(max.Y - min.Y):0} px");
            var (gMin, gMax) = tool.Get<Collider2D>()!.Bounds();
            Assert.True(Pixels(gMax.X - gMin.X) >= 120, $"{tool.Path} can be grabbed over only {Pixels(gMax.X - gMin.X):0} px");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_guide_arrow_and_hand_are_big_and_never_leave_the_screen(int level)
    {
        using var run = new GameRun($"Level{level}");
        // The pointer is put first, so that the loop can tell it from the parts of the hand by its
        // index.
        var guides = run.Object("Level/Guide/Arrow/Hand").Children.Prepend(run.Object("Level/Guide/Arrow/Pointer")).ToList();
        bool handSeen = false;
        // Nine seconds at 60 frames a second, in which the hand has to show at least once.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            run.Tick(1);
            foreach (var guide in guides)
            {
                if (!guide.ActiveInHierarchy) continue;
                var box = Drawn(run.Runtime, guide);
                Assert.True(Pixels(box.Max.Y - box.Min.Y) >= 100, $"{guide.Path} is {Pixels(box.Max.Y - box.Min.Y):0} px tall");
                AssertInside(box, Band, $"{guide.Path} at {frame / 60f:0.00} s");
                // Without this flag the test would pass even if the hand stayed hidden, since
                // inactive guides are skipped.
                handSeen |= guide != guides[0];
            }
        }
        Assert.True(handSeen, "the guide hand never showed");
    }

    // Where the face overlays draw the eyes and the mouth, in the figure's frame (SVG px of patients/, y down).
    private static readonly (string What, float X, float Y)[] Face = [("the left eye", 150, 170), ("the right eye", 250, 170), ("the mouth", 200, 238)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_complete_card_leaves_the_happy_face_in_sight(int level)
    {
        using var run = new GameRun($"Level{level}");
        var face = run.Object("Level/Face/Happy").Transform;
        var scale = face.WorldScale;
        var (centre, size) = run.Get<RectTransform>("Level/Canvas/Complete/Card").ScreenRect();
        foreach (var (what, x, y) in Face)
        {
            // Turns figure pixels into world units: x counts from the middle at 200, y upwards
            // from 400, with 100 px to a unit. The left eye at (150, 170) thus lies 0.5 to the
            // left of the face's position and 2.3 above it, before scaling.
            var world = new Vector2(face.Position.X + (x - 200) / 100 * scale.X, face.Position.Y + (400 - y) / 100 * scale.Y);
            var screen = new Vector2(640 + Pixels(world.X), 360 + Pixels(world.Y));
            // The point is covered when it lies nearer to the card's centre than half its size in
            // both directions; a point on the edge is still in sight.
            bool covered = MathF.Abs(screen.X - centre.X) < size.X / 2 && MathF.Abs(screen.Y - centre.Y) < size.Y / 2;
            Assert.False(covered, $"the level-complete card ({centre}, {size}) covers {what} of the happy face at {screen}");
        }
    }
}
