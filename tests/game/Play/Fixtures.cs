using System.Globalization;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>Pieces of fixture scenes: a camera, the guide arrow, tools and a level's treatment step.</summary>
public static class Fixtures
{
    public static string Scene(params string[] objects) => "{ \"objects\": [\n" + string.Join(",\n", objects) + "\n] }";

    public static string Camera(float z = -10) =>
        $$"""{ "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, {{N(z)}}], "camera": { "size": 5 } }""";

    /// <summary>The guide arrow with its pointer (shown) and its finished mark (hidden).</summary>
    public const string ArrowObjects = """
        { "path": "Arrow", "animator": { "enabled": true },
          "components": [ { "type": "Arrow", "Arrow_": "Arrow/Pointer", "Arrow_F": "Arrow/Finished" } ] },
        { "path": "Arrow/Pointer" },
        { "path": "Arrow/Finished", "active": false }
        """;

    /// <summary>
    /// A tool tagged <paramref name="tag"/> resting at (x, y, z) turned 15° about z, with its held look
    /// "Held" (hidden) and resting look "Rest" (shown).
    /// </summary>
    public static string Tool(string path, string tag, float x, float y, float z = 0, bool active = true) => $$"""
        { "path": "{{path}}", "tag": "{{tag}}", "active": {{B(active)}}, "position": [{{N(x)}}, {{N(y)}}, {{N(z)}}], "rotation": 15,
          "collider": { "circle": 0.4, "trigger": true },
          "components": [ { "type": "DragTransform", "Object": "{{path}}", "X": {{N(x)}}, "Y": {{N(y)}}, "Z": {{N(z)}}, "C": 15,
            "Pick": "{{path}}/Held", "Drop": "{{path}}/Rest", "mainCam": "Main Camera", "mainObject": "Main Camera" } ] },
        { "path": "{{path}}/Held", "active": false },
        { "path": "{{path}}/Rest" }
        """;

    /// <summary>The tray at y = -4 with its "OUT" and "IN" clips.</summary>
    public static string Tray(bool active = true) =>
        $$"""{ "path": "Tray", "active": {{B(active)}}, "position": [0, -4], "animation": { "clips": ["OUT", "IN"] } }""";

    /// <summary>The references every treatment step of the fixture sets: tools, looks and the next objects.</summary>
    public const string PointRefs = """
        "Transform_Object": "Cotton", "Transform_Object_Next": "Cream", "ObjectAnim": "Point/Anim", "Object_True": "Point/Treated",
        "Object_False": "Point/Untreated", "Object_True_Next": "Point/Next", "Glow": "Point/Glow"
        """;

    /// <summary>The references of a start step.</summary>
    public const string StartRefs = """
        "Transform_Object": "Cotton", "Transform_Object_Next": "Cream", "Object_False": "Point/Untreated",
        "Object_True_Next": "Point/Next", "Step2": "Step2"
        """;

    /// <summary>
    /// One treatment step of the given component type on "Point" at (3, 2), accepting the tag
    /// "Cotton": the used tool "Cotton" at (-3, -4), the next tool "Cream" at (-1, -4) (hidden), the
    /// step's looks under "Point" and the other objects a step can name. <paramref name="fields"/>
    /// are the component's references, flags and times; "Tray" is added unless <paramref name="withTray"/> is off.
    /// </summary>
    public static string Step(string type, string fields, bool trayActive = true, bool withTray = true, params string[] extra) => Scene([
        Camera(),
        ArrowObjects,
        Tray(trayActive),
        Tool("Cotton", "Cotton", -3, -4),
        Tool("Cream", "Cream", -1, -4, active: false),
        $$"""
        { "path": "Point", "position": [3, 2], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "{{type}}", "Name": "Cotton"{{(withTray ? ", \"Tray\": \"Tray\"" : "")}}, {{fields}} } ] }
        """,
        """{ "path": "Point/Anim", "animator": { "enabled": false } }""",
        """{ "path": "Point/Treated", "active": false }""",
        """{ "path": "Point/Untreated" }""",
        """{ "path": "Point/Next", "active": false }""",
        """{ "path": "Point/Glow", "active": false }""",
        """{ "path": "FirstArrow", "active": false }""",
        """{ "path": "Machine", "active": false, "animation": { "clips": ["B_IN", "B_OUT"] } }""",
        """{ "path": "Plaster", "position": [-6, 3], "collider": { "box": [0.5, 0.5] }, "body": "static" }""",
        """{ "path": "Clock", "active": false }""",
        """{ "path": "Cut", "sprite": { "order": 1 } }""",
        """{ "path": "Bandage0" }""",
        """{ "path": "Bandage1", "active": false }""",
        """{ "path": "Bandage2", "active": false }""",
        """{ "path": "Step2", "active": false }""",
        .. extra]);

    public static string N(float f) => f.ToString(CultureInfo.InvariantCulture);

    public static string B(bool b) => b ? "true" : "false";
}
