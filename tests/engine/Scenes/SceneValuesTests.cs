/*
 * Writes small scenes as JSON text, loads them through an EngineRig and compares what the built
 * components hold with expected values. Each table row pairs a JSON fragment with a function that
 * reads one value back from the object at path A. The two theories wrap the fragment into an
 * object entry and hand it to BuiltTwice, which loads the same scene two times. The last test
 * changes the containers of a first build and loads again, to show that the second build does not
 * share them.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Scenes;

/// <summary>
/// Every kind of value a scene file sets, on game fields and on the engine components' properties,
/// arrives in the component built, the same on the first build and on a rebuild from the kept plan.
/// </summary>
public class SceneValuesTests
{
    /// <summary>
    /// The object that the reference rows point to. It stands before A in the object list, so those
    /// rows resolve a path listed earlier.
    /// </summary>
    private const string Target = """{ "path": "B", "animation": {} }""";

    private static Fields F(SceneObject a) => a.Get<Fields>()!;

    /// <summary>
    /// A row is a label, one component's JSON, a reader and the expected value. The readers return
    /// object, so the expected value must have the same runtime type: a boxed float 2.5f never
    /// equals a boxed double 2.5. Arrays, lists and maps are joined into strings, because Equals on
    /// two of them compares references, not items. In the colour row the last two hex digits, 80,
    /// are 128, hence the alpha of 128/255.
    /// </summary>
    public static TheoryData<string, string, Func<SceneObject, object?>, object?> Values => new()
    {
        { "whole number", """{ "type": "Fields", "Number": 7 }""", a => F(a).Number, 7 },
        { "whole number with an exponent", """{ "type": "Fields", "Number": 1.5e2 }""", a => F(a).Number, 150 },
        { "whole number with a fraction part", """{ "type": "Fields", "Number": 12.0 }""", a => F(a).Number, 12 },
        { "number", """{ "type": "Fields", "Amount": 2.5 }""", a => F(a).Amount, 2.5f },
        { "text", """{ "type": "Fields", "Text": "hi" }""", a => F(a).Text, "hi" },
        { "flag", """{ "type": "Fields", "Flag": true }""", a => F(a).Flag, true },
        { "vector from one number", """{ "type": "Fields", "Point": 3 }""", a => F(a).Point, new Vector2(3, 3) },
        { "vector of two for three", """{ "type": "Fields", "Place": [1, 2] }""", a => F(a).Place, new Vector3(1, 2, 0) },
        { "colour", """{ "type": "Fields", "Tint": "#FF000080" }""", a => F(a).Tint, new Color(1, 0, 0, 128 / 255f) },
        { "enum name in any case", """{ "type": "Fields", "Kind": "kinematic" }""", a => F(a).Kind, BodyType.Kinematic },
        { "object reference", """{ "type": "Fields", "Target": "B" }""", a => F(a).Target?.Path, "B" },
        { "transform reference", """{ "type": "Fields", "Spot": "B" }""", a => F(a).Spot?.Owner.Path, "B" },
        { "array of references with a gap", """{ "type": "Fields", "Many": ["B", null, "A"] }""",
            a => string.Join(",", F(a).Many.Select(o => o?.Path ?? "-")), "B,-,A" },
        { "list of numbers", """{ "type": "Fields", "Numbers": [3, 1, 2] }""", a => string.Join(",", F(a).Numbers), "3,1,2" },
        { "array of vectors", """{ "type": "Fields", "Route": [[1, 2], 4] }""", a => string.Join(";", F(a).Route), string.Join(";", new Vector2(1, 2), new Vector2(4, 4)) },
        { "map of numbers", """{ "type": "Fields", "Counts": { "b": 2, "a": 1 } }""",
            a => string.Join(",", F(a).Counts.Select(kv => $"{kv.Key}={kv.Value}")), "b=2,a=1" },
        { "property of a game component", """{ "type": "Fields", "Shade": "#000000" }""", a => F(a).Shade, Color.Black },
        { "component switched off", """{ "type": "Fields", "enabled": false }""", a => F(a).Enabled, false },
    };

    /// <summary>
    /// Here the JSON is one or more keys of the object entry itself, not a component in its list,
    /// so it must read correctly after the path and a comma. The space after each opening delimiter
    /// keeps the text's first quote from being taken as part of the delimiter.
    /// </summary>
    public static TheoryData<string, string, Func<SceneObject, object?>, object?> BuiltIns => new()
    {
        { "text properties", """ "text": { "value": "hi", "size": 20, "bold": true, "align": "left" } """,
            a => $"{a.Get<Text>()!.Value} {a.Get<Text>()!.Size} {a.Get<Text>()!.Bold} {a.Get<Text>()!.Align}", "hi 20 True Left" },
        { "camera colour property", """ "camera": { "background": "#0000FF" } """, a => a.Get<Camera>()!.Background, new Color(0, 0, 1) },
        { "polygon points (an array property of vectors)", """ "collider": { "polygon": [[0, 0], [1, 0], [0, 1]] } """,
            a => string.Join(";", a.Get<PolygonCollider2D>()!.Points), string.Join(";", Vector2.Zero, Vector2.UnitX, Vector2.UnitY) },
        { "body shorthand (an enum property)", """ "body": "kinematic" """, a => a.Get<Rigidbody2D>()!.Type, BodyType.Kinematic },
        { "clips by name (a map property)", """ "animation": { "clips": ["Slide"] } """,
            a => string.Join(",", a.Get<Animation>()!.Clips.Select(kv => $"{kv.Key}={kv.Value.Name}")), "Slide=Slide" },
    };

    /// <summary>
    /// The two dollar signs make {{component}} the hole to fill, so the single braces of the JSON
    /// stay literal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_game_field_gets_its_value_on_every_build(string kind, string component, Func<SceneObject, object?> read, object? expected) =>
        BuiltTwice(kind, $$"""{ "path": "A", "components": [ {{component}} ] }""", read, expected);

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void An_engine_component_gets_its_value_on_every_build(string kind, string keys, Func<SceneObject, object?> read, object? expected) =>
        BuiltTwice(kind, $$"""{ "path": "A", {{keys}} }""", read, expected);

    private static void BuiltTwice(string kind, string entry, Func<SceneObject, object?> read, object? expected)
    {
        using var rig = new EngineRig();
        // Registered for every row, though only the clips row names it, and before the load that
        // looks it up.
        rig.Clip("Slide", """{ "length": 1 }""");
        rig.Scene("Values", $$"""{ "objects": [ {{Target}}, {{entry}} ] }""");
        for (int build = 1; build <= 2; build++)
        {
            // Only the name is passed, so the second pass builds again from the scene registered
            // once above. A is looked up anew after each load, and a value lost on the rebuild
            // fails with "build 2" in its message.
            rig.Load("Values");
            Assert.True(Equals(expected, read(rig.Object("A"))), $"{kind}, build {build}: expected {expected}, got {read(rig.Object("A"))}");
        }
    }

    [Fact]
    public void Every_build_gets_containers_of_its_own()
    {
        using var rig = new EngineRig();
        rig.Clip("Slide", """{ "length": 1 }""");
        rig.Load("Values", $$"""
            { "objects": [ {{Target}}, { "path": "A", "animation": { "clips": ["Slide"] }, "collider": { "polygon": [[0, 0], [1, 0], [0, 1]] },
              "components": [ { "type": "Fields", "Many": ["B"], "Numbers": [1], "Route": [1], "Counts": { "a": 1 } } ] } ] }
            """);
        var first = rig.Get<Fields>("A");
        var clips = rig.Get<Animation>("A").Clips;
        var points = rig.Get<PolygonCollider2D>("A").Points;
        // Each container of the first build is changed before the second load. Were an instance
        // shared, the change would show there: Numbers would read [1, 2] instead of [1].
        first.Many[0] = null;
        first.Numbers.Add(2);
        first.Route[0] = Vector2.Zero;
        first.Counts["b"] = 2;
        clips.Clear();
        points[0] = new Vector2(9, 9);

        rig.Load("Values");

        var second = rig.Get<Fields>("A");
        // Same, not Equal: the entry has to be the very B that the rig finds after the second
        // load.
        Assert.Same(rig.Object("B"), second.Many[0]);
        Assert.Equal([1], second.Numbers);
        // A single number fills both parts of a vector, so the 1 in Route becomes (1, 1).
        Assert.Equal([Vector2.One], second.Route);
        Assert.Equal(["a"], second.Counts.Keys);
        Assert.Equal(["Slide"], rig.Get<Animation>("A").Clips.Keys);
        Assert.Equal(Vector2.Zero, rig.Get<PolygonCollider2D>("A").Points[0]);
    }
}
