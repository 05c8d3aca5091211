/*
 * Checks which collider shapes count as overlapping once rotation, scale and offset are applied.
 * Each row of Cases places a trigger area at the origin and a second shape beside it, ticks the
 * engine once, and looks for the enter call that the Recorder on the area reports. Shape turns the
 * short text in a row into a collider. Most rows come in near pairs, one just inside reach and one
 * just outside.
 */
using System.Globalization;
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Physics;

public class OverlapTests
{
    private const string Triangle = "poly:-1,-1;1,-1;0,1";

    /// <summary>
    /// Box sizes are full widths, so box:2,2 has its side at 1 and a circle of 0.5 reaches it up to
    /// x = 1.5. At the corner, (1.38, 1.38) is 0.38 off on both axes, about 0.54 away, so the
    /// circle misses though the bounding boxes overlap. Turned by 45 degrees, the box reaches about
    /// 1.41: the box at 1.6 starts at 1.1 and overlaps, the one at 2.0 starts at 1.5 and does not.
    /// The triangle's right slope is 2x + y = 1.
    /// </summary>
    public static TheoryData<string, string, float, float, string, float, float, float, bool> Cases => new()
    {
        // case, area shape, area rotation, area scale, other shape, other x, other y, other rotation → overlap
        { "circle near a box side", "box:2,2", 0, 1, "circle:0.5", 1.4f, 0, 0, true },
        { "circle clear of a box side", "box:2,2", 0, 1, "circle:0.5", 1.6f, 0, 0, false },
        { "circle just inside reach of a box corner", "box:2,2", 0, 1, "circle:0.5", 1.41159f, 1.27501f, 0, true },
        { "circle just out of reach of a box corner", "box:2,2", 0, 1, "circle:0.5", 1.38f, 1.38f, 0, false },
        { "box beside a turned box's corner", "box:2,2", 45, 1, "box:1,1", 1.6f, 0, 0, true },
        { "box clear of a turned box's corner", "box:2,2", 45, 1, "box:1,1", 2.0f, 0, 0, false },
        { "turned box against a box", "box:2,2", 0, 1, "box:1,1", 1.6f, 0, 45, true },
        { "circle inside a scaled-up box", "box:1,1", 0, 3, "circle:0.25", 1.6f, 0, 0, true },
        { "circle outside an unscaled box", "box:1,1", 0, 1, "circle:0.25", 1.6f, 0, 0, false },
        { "circle inside a triangle", Triangle, 0, 1, "circle:0.2", 0.3f, 0.3f, 0, true },
        { "circle beside a triangle's slope", Triangle, 0, 1, "circle:0.2", 0.8f, 0.6f, 0, false },
        { "box inside a triangle", Triangle, 0, 1, "box:0.5,0.5", 0.1f, 0.1f, 0, true },
        { "box beside a triangle's slope", Triangle, 0, 1, "box:0.5,0.5", 0.9f, 0.9f, 0, false },
        { "box against a turned triangle", Triangle, 180, 1, "box:0.5,0.5", 0.9f, 0.9f, 0, true },
        { "circles that touch", "circle:0.5", 0, 1, "circle:0.5", 0.99f, 0, 0, true },
        { "circles apart", "circle:0.5", 0, 1, "circle:0.5", 1.01f, 0, 0, false },
        { "circle far inside a big circle", "circle:3", 0, 1, "circle:0.1", 1, 1, 0, true },
        { "box at the area's offset", "box:1,1@3,0", 0, 1, "circle:0.2", 3, 0, 0, true },
        { "box where the area would be without its offset", "box:1,1@3,0", 0, 1, "circle:0.2", 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_by_their_world_poses(string layout, string area, float areaRotation, float areaScale,
        string other, float x, float y, float otherRotation, bool overlap)
    {
        using var rig = new EngineRig();
        var a = rig.Runtime.CreateObject("Area");
        a.Transform.LocalEulerAngles = new Vector3(0, 0, areaRotation);
        a.Transform.LocalScale = new Vector3(areaScale, areaScale, 1);
        var trigger = Shape(area);
        trigger.Trigger = true;
        a.Add(trigger);
        // The recorder has to sit on the area, since the call looked for below is the one made on
        // Area, with Other as its argument.
        a.Add(new Recorder { Updates = false });
        var b = rig.Runtime.CreateObject("Other");
        b.Transform.LocalPosition = new Vector3(x, y, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 0, otherRotation);
        b.Add(Shape(other));

        rig.Tick();

        // Comparing the two flags covers both directions: a missing enter and an unwanted one fail
        // alike, with the row's description as the message.
        Assert.True(overlap == rig.Calls.Contains("Area.Enter Other"), layout);
    }

    /// <summary>"box:w,h", "circle:r" or "poly:x,y;x,y;…", with an optional "@x,y" offset.</summary>
    private static Collider2D Shape(string text)
    {
        // The list pattern matches only when the split gives exactly two parts, so text without an
        // @ keeps its full length and gets a zero offset. For example, box:1,1@3,0 becomes box:1,1
        // with the offset (3, 0). The offset must come off before the kind and values are
        // separated, or it would end up among the numbers.
        var (shape, offset) = text.Split('@') is [var s, var o] ? (s, Floats(o)) : (text, [0f, 0f]);
        var (kind, values) = (shape[..shape.IndexOf(':')], shape[(shape.IndexOf(':') + 1)..]);
        // Any kind other than box or circle is read as a polygon, so a misspelt kind is not
        // reported as such.
        Collider2D collider = kind switch
        {
            "box" => new BoxCollider2D { Size = new Vector2(Floats(values)[0], Floats(values)[1]) },
            "circle" => new CircleCollider2D { Radius = Floats(values)[0] },
            _ => new PolygonCollider2D { Points = values.Split(';').Select(p => new Vector2(Floats(p)[0], Floats(p)[1])).ToArray() },
        };
        collider.Offset = new Vector2(offset[0], offset[1]);
        return collider;
    }

    /// <summary>
    /// The invariant culture keeps 0.5 readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float[] Floats(string csv) => csv.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
}
