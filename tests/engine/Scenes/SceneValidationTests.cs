/*
 * Pins down what scene validation accepts and what its messages must name. The main theory takes
 * each row of BrokenScenes, writes its JSON as the scene "Broken" beside a fixed set of prefabs,
 * clips, art and sound, and demands a single problem that contains all the row's fragments. Two
 * further tests cover the other outcomes: a scene with correct fields yields no problems, and a
 * rejected load leaves the current scene running. Objects, Ui and Fan build the shared JSON, so
 * that a row shows little more than its own fault.
 */
namespace TreatmentRoom.Engine.Tests.Scenes;

/// <summary>
/// Misspelt names in the data, such as Nomber, artt, positon, Lable and Pnig, are the faults under
/// test. Correcting one makes its scene valid and its row fail, because no problem would then be
/// reported.
/// </summary>
public class SceneValidationTests
{
    /// <summary>
    /// Stored as prefab "panel". Its child must stay named Label: the valid scene overrides
    /// "Label", while a broken row overrides "Lable" and expects to hear that the prefab has no
    /// such object.
    /// </summary>
    private const string Panel = """
        { "objects": [ { "path": ".", "rect": {}, "image": {} }, { "path": "Label", "rect": {}, "text": { "value": "x" } } ] }
        """;

    /// <summary>
    /// Stored as prefab "bad". Its fault is found after the prefab is placed in the scene, so the
    /// message names the prefab's file but the full path 'P/Inside'. A key given twice in prefab
    /// "twice" is instead reported under the prefab's own path, 'Inside'.
    /// </summary>
    private const string BadPrefab = """
        { "objects": [ { "path": "." }, { "path": "Inside", "components": [ { "type": "Nope" } ] } ] }
        """;

    /// <summary>
    /// Wraps a row's objects in a complete scene. B comes first as a bare object that references
    /// can find, yet it has no Animation, Rigidbody2D or Recorder, which is what the rows about a
    /// missing component rely on. A comma follows B, so the objects argument must hold at least one
    /// entry. The connections argument is a whole JSON array and is empty by default. With two
    /// dollar signs, only doubled braces insert a value, and single ones stay as JSON.
    /// </summary>
    private static string Objects(string objects, string connections = "[]") =>
        $$"""{ "objects": [ { "path": "B" }, {{objects}} ], "connections": {{connections}} }""";

    /// <summary>
    /// Supplies both ends of a sound connection: a button on a canvas, and A with a Recorder. A
    /// connection row can then break one thing only, such as the operation's name, the argument's
    /// type or the object at one end.
    /// </summary>
    private const string Ui = """
        { "path": "Canvas", "canvas": {} }, { "path": "Canvas/Button", "rect": {}, "button": {} },
        { "path": "A", "components": [ { "type": "Recorder" } ] }
        """;

    /// <summary>
    /// Each row holds a label for failure messages, the scene's JSON, and the fragments its one
    /// problem must contain. A row may hold only one fault, since a second problem fails the test.
    /// Numbers are chosen to lie just past a type's range: 1e10 exceeds the 2,147,483,647 of an
    /// int, 1e39 exceeds a float's roughly 3.4e38, and 1e309 exceeds even a double. In the row on
    /// too few references, Bandages has three entries, but the null does not count, so the message
    /// says it has 2 where at least 3 are needed.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenScenes => new()
    {
        { "unknown component", Objects("""{ "path": "A", "components": [ { "type": "Nope" } ] }"""),
            ["scenes/Broken.json", "object 'A'", "unknown component 'Nope'"] },
        { "unknown game field", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Nomber": 1 } ] }"""),
            ["scenes/Broken.json", "object 'A'", "component 'Fields'", "unknown field 'Nomber'"] },
        { "unknown engine field", Objects("""{ "path": "A", "sprite": { "artt": "x.svg" } }"""),
            ["object 'A'", "component 'SpriteRenderer'", "unknown field 'artt'"] },
        { "text for a whole number", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Number": "two" } ] }"""),
            ["object 'A'", "component 'Fields'", "field 'Number'", "whole number"] },
        { "fraction for a whole number", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Number": 1.5 } ] }"""),
            ["field 'Number'", "whole number"] },
        { "text for a flag", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Flag": "yes" } ] }"""),
            ["field 'Flag'", "true or false"] },
        { "short vector", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Point": [1] } ] }"""),
            ["field 'Point'", "[x, y]"] },
        { "colour by name", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Tint": "red" } ] }"""),
            ["field 'Tint'", "colour"] },
        { "unknown enum value", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Kind": "flying" } ] }"""),
            ["field 'Kind'", "static, kinematic, dynamic"] },
        { "text in a number list", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Numbers": [1, "2"] } ] }"""),
            ["field 'Numbers'", "entry 1", "whole number"] },
        { "engine field of the wrong type", Objects("""{ "path": "A", "camera": { "size": "big" } }"""),
            ["object 'A'", "component 'Camera'", "field 'size'", "must be a number"] },
        { "unresolved reference", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Target": "Ghost" } ] }"""),
            ["object 'A'", "component 'Fields'", "field 'Target'", "refers to 'Ghost', which is not in the scene"] },
        { "reference lacking the component its field needs", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Tray": "B" } ] }"""),
            ["object 'A'", "component 'Fields'", "field 'Tray'", "'B', which has no Animation component"] },
        { "reference lacking the rigid body its field is typed", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Body": "B" } ] }"""),
            ["field 'Body'", "'B', which has no Rigidbody2D component"] },
        { "reference lacking the game component its field is typed", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Other": "B" } ] }"""),
            ["field 'Other'", "'B', which has no Recorder component"] },
        { "unresolved reference in a list", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Many": ["B", "Ghost"] } ] }"""),
            ["field 'Many'", "entry 1", "'Ghost'"] },
        { "required reference left empty", Objects("""{ "path": "A", "components": [ { "type": "Needy" } ] }"""),
            ["object 'A'", "component 'Needy'", "field 'Must'", "must be set"] },
        { "required reference set to null", Objects("""{ "path": "A", "components": [ { "type": "Needy", "Must": null } ] }"""),
            ["field 'Must'", "must be set"] },
        { "reference required by a flag", Objects("""{ "path": "A", "components": [ { "type": "Needy", "Must": "B", "Machine_": true } ] }"""),
            ["component 'Needy'", "field 'Machine'", "when Machine_ is set"] },
        { "too few references for a count", Objects("""{ "path": "A", "components": [ { "type": "Needy", "Must": "B", "Special3": true, "Bandages": ["B", null, "B"] } ] }"""),
            ["field 'Bandages'", "at least 3", "when Special2 or Special3 is set", "has 2"] },
        { "requirement conditioned on a flag the component lacks", Objects("""{ "path": "A", "components": [ { "type": "Misnamed" } ] }"""),
            ["component 'Misnamed'", "field 'Machine'", "'Machne_'", "no such true/false field"] },
        { "engine field run-time only", Objects("""{ "path": "A", "components": [ { "type": "Fields", "State": 1 } ] }"""),
            ["field 'State'", "run-time state"] },
        { "missing clip", Objects("""{ "path": "A", "animation": { "clips": ["ghost"] } }"""),
            ["object 'A'", "component 'Animation'", "field 'clips'", "scenes/clips/ghost.json"] },
        { "collider without a shape", Objects("""{ "path": "A", "collider": { "trigger": true } }"""),
            ["object 'A'", "\"collider\" needs one of"] },
        { "misspelt object key", Objects("""{ "path": "A", "positon": [1, 2] }"""),
            ["object 'A'", "unknown key 'positon'"] },
        { "path given twice in one object", Objects("""{ "path": "A", "tag": "t", "path": "A" }"""),
            ["scenes/Broken.json", "object 'A'", "key 'path' is given twice"] },
        { "objects given twice", """{ "objects": [ { "path": "A" } ], "objects": [ { "path": "B" } ] }""",
            ["scenes/Broken.json", "key 'objects' is given twice"] },
        { "field given twice in a component", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Number": 1, "Number": 2 } ] }"""),
            ["object 'A'", "key 'Number' is given twice"] },
        { "key given twice in a prefab", Objects("""{ "path": "P", "prefab": "twice" }"""),
            ["scenes/prefabs/twice.json", "object 'Inside'", "key 'tag' is given twice"] },
        { "half a surrogate pair in a value", Objects("""{ "path": "A", "tag": "\ud800" }"""),
            ["scenes/Broken.json", "object 'A'", "surrogate"] },
        { "half a surrogate pair in a key", Objects("""{ "path": "A", "\udc00": 1 }"""),
            ["scenes/Broken.json", "object 'A'", "surrogate"] },
        { "whole number too large", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Number": 1e10 } ] }"""),
            ["field 'Number'", "whole number"] },
        { "object listed twice", Objects("""{ "path": "A" }, { "path": "A" }"""),
            ["object 'A'", "listed twice"] },
        { "parent listed after its child", Objects("""{ "path": "P/C" }, { "path": "P" }"""),
            ["object 'P/C'", "its parent 'P' must be listed before it"] },
        { "parent missing", Objects("""{ "path": "X/C" }"""),
            ["object 'X/C'", "its parent 'X' is not in the scene"] },
        { "prefab name that is a path", Objects("""{ "path": "P", "prefab": "../evil" }"""),
            ["object 'P'", "prefab name '../evil' is not a plain name"] },
        { "prefab that does not exist", Objects("""{ "path": "P", "prefab": "ghost" }"""),
            ["object 'P'", "no prefab 'ghost'"] },
        { "override naming no prefab object", Objects("""{ "path": "P", "prefab": "panel", "overrides": { "Lable": { "text": { "value": "y" } } } }"""),
            ["object 'P'", "override 'Lable' names no object of prefab 'panel'"] },
        { "fault inside a prefab", Objects("""{ "path": "P", "prefab": "bad" }"""),
            ["scenes/prefabs/bad.json", "object 'P/Inside'", "unknown component 'Nope'"] },
        { "connection to a missing operation", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A", "method": "Recorder.Pnig" } ]"""),
            ["connection", "'Canvas/Button'", "Recorder has no operation 'Pnig'"] },
        { "connection with an integer for a string", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A", "method": "Recorder.Say", "arg": 3 } ]"""),
            ["connection", "Recorder.Say takes a string"] },
        { "connection with a string for an integer", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A", "method": "Recorder.Count", "arg": "three" } ]"""),
            ["connection", "Recorder.Count takes an integer"] },
        { "connection with an argument for an operation without one", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A", "method": "Recorder.Ping", "arg": 1 } ]"""),
            ["connection", "Recorder has no operation 'Ping' taking an argument"] },
        { "connection to a component the object lacks", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A", "method": "Fields.Ping" } ]"""),
            ["connection", "'A' has no component 'Fields'"] },
        { "connection from an object without a button", Objects(Ui, """[ { "from": "A", "to": "A", "method": "Recorder.Ping" } ]"""),
            ["connection", "'A' has no button"] },
        { "connection to a missing object", Objects(Ui, """[ { "from": "Canvas/Button", "to": "Ghost", "method": "Recorder.Ping" } ]"""),
            ["connection", "no object 'Ghost'"] },
        { "not JSON", "{ \"objects\": [ ", ["scenes/Broken.json", "cannot read the scene"] },
        { "no objects", """{ "objects": {} }""", ["scenes/Broken.json", "no \"objects\" array"] },
        { "unknown top-level key", """{ "objects": [], "conections": [] }""", ["scenes/Broken.json", "unknown top-level key 'conections'"] },
        { "object path that is not text", Objects("""{ "path": 3 }"""), ["scenes/Broken.json", "needs a \"path\" string"] },
        { "components that are not a list", Objects("""{ "path": "A", "components": { "type": "Recorder" } }"""),
            ["object 'A'", "\"components\" must be an array"] },
        { "component without a type", Objects("""{ "path": "A", "components": [ { "Number": 1 } ] }"""),
            ["object 'A'", "needs a \"type\""] },
        { "tag that is not text", Objects("""{ "path": "A", "tag": 5 }"""), ["object 'A'", "\"tag\" must be a string"] },
        { "active flag that is not true or false", Objects("""{ "path": "A", "active": "yes" }"""), ["object 'A'", "\"active\" must be true or false"] },
        { "position that is not a vector", Objects("""{ "path": "A", "position": "here" }"""), ["object 'A'", "\"position\""] },
        { "connection without a method", Objects(Ui, """[ { "from": "Canvas/Button", "to": "A" } ]"""), ["scenes/Broken.json", "connection needs"] },
        { "prefab object path that is not text", Objects("""{ "path": "P", "prefab": "numbered" }"""),
            ["scenes/prefabs/numbered.json", "needs a \"path\" string"] },
        { "prefab without its instance object", Objects("""{ "path": "P", "prefab": "rootless" }"""),
            ["scenes/prefabs/rootless.json", "path \".\""] },
        { "position too large for a number of the game", Objects("""{ "path": "A", "position": [1e39, 0] }"""),
            ["object 'A'", "component 'Transform'", "field 'position'", "finite"] },
        { "scale beyond any number", Objects("""{ "path": "A", "scale": 1e309 }"""),
            ["object 'A'", "component 'Transform'", "field 'scale'", "finite"] },
        { "component number too large", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Amount": -1e39 } ] }"""),
            ["object 'A'", "component 'Fields'", "field 'Amount'", "finite"] },
        { "component vector too large", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Point": [0, 1e39] } ] }"""),
            ["object 'A'", "component 'Fields'", "field 'Point'", "finite"] },
        { "camera that sees nothing", Objects("""{ "path": "A", "camera": { "size": 0 } }"""),
            ["object 'A'", "component 'Camera'", "field 'size'", "more than 0"] },
        { "camera turned inside out", Objects("""{ "path": "A", "camera": { "size": -2 } }"""),
            ["object 'A'", "component 'Camera'", "field 'size'", "more than 0"] },
        { "collider flattened to nothing", Objects("""{ "path": "A", "scale": [0, 1], "collider": { "box": [1, 1] } }"""),
            ["object 'A'", "component 'BoxCollider2D'", "field 'scale'", "scale is 0"] },
        { "collider under a flattened parent", Objects("""{ "path": "P", "scale": 0 }, { "path": "P/A", "collider": { "circle": 1 } }"""),
            ["object 'P/A'", "component 'CircleCollider2D'", "field 'scale'", "parent 'P'"] },
        { "art that does not exist", Objects("""{ "path": "A", "sprite": "tools/missing.svg" }"""),
            ["object 'A'", "component 'SpriteRenderer'", "field 'art'", "tools/missing.svg"] },
        { "image art that does not exist", Objects("""{ "path": "Canvas", "canvas": {} }, { "path": "Canvas/I", "rect": {}, "image": { "art": "gone.svg" } }"""),
            ["object 'Canvas/I'", "component 'Image'", "field 'art'", "gone.svg"] },
        { "art outside the art folder", Objects("""{ "path": "A", "sprite": "../scenes/Broken.json" }"""),
            ["object 'A'", "component 'SpriteRenderer'", "field 'art'", "outside the art folder"] },
        { "sound that does not exist", Objects("""{ "path": "A", "audio": "ghost" }"""),
            ["object 'A'", "component 'AudioSource'", "field 'clip'", "'ghost.wav'"] },
        { "sound outside the audio folder", Objects("""{ "path": "A", "audio": { "clip": "../../../../etc/passwd" } }"""),
            ["object 'A'", "component 'AudioSource'", "field 'clip'", "outside the sound folder"] },
        { "prefab that includes itself", Objects("""{ "path": "P", "prefab": "loop" }"""),
            ["object 'P/Again'", "prefab 'loop' includes itself (loop → loop)"] },
        { "prefab that includes itself many times", Objects("""{ "path": "P", "prefab": "loops" }"""),
            ["object 'P/Again0'", "prefab 'loops' includes itself"] },
        { "two prefabs that include each other", Objects("""{ "path": "P", "prefab": "ping" }"""),
            ["object 'P/Pong/Ping'", "prefab 'ping' includes itself (ping → pong → ping)"] },
        { "prefabs that multiply past the object limit", Objects("""{ "path": "P", "prefab": "fan1" }"""),
            ["scenes/prefabs/fan", "more than 10000 objects"] },
        { "self path outside a prefab", Objects("""{ "path": "." }"""), ["scenes/Broken.json", "\".\" names a prefab's own instance"] },
        { "empty object path", Objects("""{ "path": "" }"""), ["scenes/Broken.json", "cannot be empty"] },
        { "empty reference", Objects("""{ "path": "A", "components": [ { "type": "Fields", "Target": "" } ] }"""),
            ["object 'A'", "field 'Target'", "empty path", "\".\" is the prefab's instance"] },
        { "empty connection end", Objects(Ui, """[ { "from": "Canvas/Button", "to": "", "method": "Recorder.Say" } ]"""),
            ["scenes/Broken.json", "\".\" is the prefab's instance"] },
        { "defaults of an unknown component", Objects("""{ "path": "P", "prefab": "defaulted" }"""),
            ["scenes/prefabs/defaulted.json", "object 'P'", "\"defaults\" needs the \"type\""] },
        { "clip event naming a missing operation", Objects("""{ "path": "A", "animation": { "clips": ["calls"] }, "components": [ { "type": "Recorder" } ] }"""),
            ["object 'A'", "component 'Animation'", "field 'clips'", "Recorder.Pnig"] },
        { "clip track naming a missing child", Objects("""{ "path": "A", "animation": { "clips": ["moves"] } }"""),
            ["object 'A'", "component 'Animation'", "clip 'moves' animates 'Lid'"] },
        { "animator clip event naming a missing component", Objects("""{ "path": "A", "animator": "calls" }"""),
            ["object 'A'", "component 'Animator'", "field 'clip'", "Recorder.Pnig"] },
    };

    /// <summary>A prefab of <paramref name="count"/> children named <paramref name="name"/>0, 1, …, each an instance of
    /// <paramref name="inner"/> (null: plain objects).</summary>
    private static string Fan(string? inner, string name, int count) =>
        "{ \"objects\": [ { \"path\": \".\" }" +
        string.Concat(Enumerable.Range(0, count).Select(i =>
            inner == null ? $", {{ \"path\": \"{name}{i}\" }}" : $", {{ \"path\": \"{name}{i}\", \"prefab\": \"{inner}\" }}")) +
        " ] }";

    /// <summary>
    /// Takes the same steps for each row: write the shared files and the row's scene, ask for the
    /// problems, try to load, then compare. The shared files are written for all rows, including
    /// those that use none of them, so a new row can refer to any of these prefabs and clips
    /// without further set-up. A broken prefab or clip does no harm to a row whose scene does not
    /// name it, because the check reports only what "Broken" reaches.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_is_reported_naming_file_object_component_and_field(string fault, string json, string[] fragments)
    {
        // A new rig for each row keeps the files and logged errors of one fault away from the
        // next.
        using var rig = new EngineRig();
        // Loops and fans test how far prefabs are followed. "ping" places "pong", which places
        // "ping" again, so the fault is found at P/Pong/Ping with the chain ping → pong → ping.
        // "loops" places itself ten times, yet only P/Again0 may be reported. The four fans hold
        // ten children each and contain no loop, but fan1 grows to 10 + 100 + 1,000 + 10,000 =
        // 11,110 objects below P, past the limit of 10,000. Removing a level would leave 1,110 and
        // no fault.
        rig.Files.Prefab("panel", Panel).Prefab("bad", BadPrefab).Scene("Broken", json).Art("tools/fine.svg").Sound("click")
            .Prefab("twice", """{ "objects": [ { "path": "." }, { "path": "Inside", "tag": "a", "tag": "b" } ] }""")
            .Prefab("numbered", """{ "objects": [ { "path": "." }, { "path": 7 } ] }""")
            .Prefab("rootless", """{ "objects": [ { "path": "Child" } ] }""")
            .Prefab("loop", """{ "objects": [ { "path": "." }, { "path": "Again", "prefab": "loop" } ] }""")
            .Prefab("defaulted", """{ "objects": [ { "path": ".", "defaults": [ { "type": "Nope", "Number": 1 } ] } ] }""")
            .Prefab("loops", Fan("loops", "Again", 10))
            .Prefab("ping", """{ "objects": [ { "path": "." }, { "path": "Pong", "prefab": "pong" } ] }""")
            .Prefab("pong", """{ "objects": [ { "path": "." }, { "path": "Ping", "prefab": "ping" } ] }""")
            .Prefab("fan1", Fan("fan2", "A", 10)).Prefab("fan2", Fan("fan3", "B", 10)).Prefab("fan3", Fan("fan4", "C", 10))
            .Prefab("fan4", Fan(null, "D", 10))
            .Clip("moves", """{ "length": 1, "tracks": [ { "path": "Lid", "property": "rotation", "keys": [[0, 0], [1, 90]] } ] }""")
            .Clip("calls", """{ "length": 1, "events": [ { "time": 0.5, "call": "Recorder.Pnig" } ] }""");

        // Check returns the problems without loading the scene, so the wording can be examined
        // apart from the load.
        var problems = rig.Runtime.Scenes.Check("Broken");
        // Shows that the load turns down the same scene that Check found fault with; the two must
        // not disagree.
        Assert.False(rig.Runtime.LoadSceneNow("Broken"));

        // Exactly one problem is allowed. This guards against follow-on messages, such as a report
        // for each of the ten copies in "loops", or a second complaint about an object whose
        // component is already unknown.
        var problem = Assert.Single(problems);
        // Fragments are matched by exact case and in any order, so a message can be reworded
        // around them as long as it still names the file, object, component or field the row asks
        // for. Some are deliberately partial: "scenes/prefabs/fan" leaves open which of the fan
        // files reaches the object limit. The label and the full message go into the failure text,
        // since the row itself would be hard to recognise from a missing fragment alone.
        foreach (var fragment in fragments) Assert.True(problem.Contains(fragment), $"{fault}: '{problem}' lacks '{fragment}'");
    }

    /// <summary>
    /// The counterpart to the broken rows: it guards against validation that grows too strict. When
    /// a field type or a requirement is added to the components, a correct use of it belongs here.
    /// </summary>
    [Fact]
    public void A_scene_using_every_kind_of_field_correctly_has_no_problems()
    {
        using var rig = new EngineRig();
        // Has a length but no tracks or events, so there is no child or operation for validation
        // to look up on B.
        rig.Clip("slide", """{ "length": 0.5 }""");
        // B carries an Animation, a body and a Recorder because A's fields Tray, Body and Other
        // each need one of them on the object they name. The null in Many is allowed, as an empty
        // entry in a list is not an unresolved reference. The first Needy leaves Machine out,
        // which is correct while Machine_ is not set. The second sets Machine_ and Special2, and
        // so has to give Machine and three Bandages.
        rig.Prefab("panel", Panel).Scene("Fine", """
            { "objects": [
              { "path": "B", "animation": { "clips": ["slide"] }, "body": "kinematic", "collider": { "box": [1, 1] },
                "components": [ { "type": "Recorder" } ] },
              { "path": "A", "components": [
                { "type": "Fields", "Number": 3, "Amount": 1.5, "Text": "t", "Flag": true, "Point": [1, 2], "Place": [1, 2, 3],
                  "Tint": "#FF000080", "Kind": "dynamic", "Target": "B", "Spot": "B", "Other": "B", "Tray": "B", "Body": "B",
                  "Many": ["B", null], "Numbers": [1, 2] },
                { "type": "Needy", "Must": "B" },
                { "type": "Needy", "Must": "B", "Machine_": true, "Machine": "B", "Special2": true, "Bandages": ["B", "B", "B"] } ] },
              { "path": "P", "prefab": "panel", "overrides": { "Label": { "text": { "value": "y" } } } }
            ] }
            """);

        Assert.Empty(rig.Runtime.Scenes.Check("Fine"));
    }

    /// <summary>
    /// Covers the route through LoadScene, where the caller gets no result and the error log is the
    /// only sign that the request failed.
    /// </summary>
    [Fact]
    public void A_scene_that_fails_validation_is_logged_and_the_current_scene_stays()
    {
        using var rig = new EngineRig();
        rig.Scene("Broken", Objects("""{ "path": "A", "components": [ { "type": "Nope" } ] }"""));
        // Updates is true here, so that Stay leaves a call in the log each frame and proves that
        // its scene is still running.
        rig.Load("Good", """{ "objects": [ { "path": "Stay", "components": [ { "type": "Recorder", "Updates": true } ] } ] }""");

        rig.Runtime.LoadScene("Broken");
        // This frame carries out the request and also runs the first calls of Stay. Clearing the
        // log afterwards leaves the next frame to be judged alone.
        rig.Tick();
        rig.ClearCalls();
        rig.Tick();

        Assert.Equal("Good", rig.Runtime.SceneName);
        Assert.Contains("unknown component 'Nope'", Assert.Single(rig.Errors));
        // One Update and nothing else: Stay was not disabled, destroyed or started anew by the
        // rejected load, and no object of "Broken" was built.
        Assert.Equal(["Stay.Update"], rig.Calls);
    }
}
