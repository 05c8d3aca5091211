/*
 * Supplies the scene texts, as JSON, that the hosting tests register and load. Constants hold the
 * fixed scenes and methods fill in the values that vary, with the same camera object put into each
 * scene. Objects refer to one another by path, in connections and in component fields such as Tool
 * or Next, so renaming a path means changing its references and the tests that look it up. In
 * these raw strings single braces are JSON and double braces insert a value. Text passed as "more"
 * follows the last object and must therefore begin with a comma.
 */
using System.Globalization;

namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>
/// The fixture scenes. The camera shows 10 world units of height, so world (0, 0) is screen
/// (640, 360) and one unit is 72 pixels.
/// </summary>
public static class FixtureScenes
{
    /// <summary>
    /// The size is half the visible height, so 5 shows 10 units, and 720 pixels over 10 units give
    /// 72 pixels a unit. World x = 2 is then at screen x = 640 + 2 × 72 = 784. It is a constant so
    /// that the scenes built from it can be constants too.
    /// </summary>
    private const string Camera = """{ "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5 } }""";

    /// <summary>Buttons wired to <see cref="FixtureClicks"/>: the first two wired to Hit cannot be pressed (covered, off screen).</summary>
    public const string Buttons = $$"""
    { "objects": [
        {{Camera}},
        { "path": "Logic", "components": [ { "type": "FixtureClicks" } ] },
        { "path": "Canvas", "canvas": {} },
        { "path": "Canvas/Covered", "rect": { "pos": [0, 0] }, "button": {} },
        { "path": "Canvas/Cover", "rect": { "pos": [0, 0], "size": [300, 300] }, "image": { "blocksInput": true } },
        { "path": "Canvas/OffScreen", "rect": { "pos": [900, 0] }, "button": {} },
        { "path": "Canvas/Free", "rect": { "pos": [300, 0] }, "button": {} },
        { "path": "Canvas/A", "rect": { "pos": [-300, 200] }, "button": {} },
        { "path": "Canvas/B", "rect": { "pos": [-300, -200] }, "button": {} },
        { "path": "Canvas/Seven", "rect": { "pos": [-500, 200] }, "button": {} },
        { "path": "Canvas/Eight", "rect": { "pos": [-500, -200] }, "button": {} },
        { "path": "Canvas/Back", "rect": { "pos": [500, 300] }, "button": { "back": true } }
      ],
      "connections": [
        { "from": "Canvas/Covered", "to": "Logic", "method": "FixtureClicks.Hit" },
        { "from": "Canvas/OffScreen", "to": "Logic", "method": "FixtureClicks.Hit" },
        { "from": "Canvas/Free", "to": "Logic", "method": "FixtureClicks.Hit" },
        { "from": "Canvas/A", "to": "Logic", "method": "FixtureClicks.Named", "arg": "a" },
        { "from": "Canvas/B", "to": "Logic", "method": "FixtureClicks.Named", "arg": "b" },
        { "from": "Canvas/Seven", "to": "Logic", "method": "FixtureClicks.Numbered", "arg": 7 },
        { "from": "Canvas/Eight", "to": "Logic", "method": "FixtureClicks.Numbered", "arg": 8 },
        { "from": "Canvas/Back", "to": "Logic", "method": "FixtureClicks.Other" }
      ] }
    """;

    /// <summary>
    /// A fragment of keys without the surrounding braces, because OneButton writes it after the
    /// "path" key of an object it opens and closes itself. It has to stay a constant to serve as a
    /// default parameter value. The button sits at the centre of the canvas, where a cover placed
    /// at the centre lies over it.
    /// </summary>
    public const string PlainButton = "\"rect\": { \"pos\": [0, 0] }, \"button\": {}";

    /// <summary>"Canvas/Button" with the given keys, wired to FixtureClicks.Hit, and more objects after it (a cover, a flicker, a timer).</summary>
    public static string OneButton(string keys = PlainButton, string more = "") => $$"""
    { "objects": [
        {{Camera}},
        { "path": "Logic", "components": [ { "type": "FixtureClicks" } ] },
        { "path": "Canvas", "canvas": {} },
        { "path": "Canvas/Button", {{keys}} }
        {{more}}
      ],
      "connections": [ { "from": "Canvas/Button", "to": "Logic", "method": "FixtureClicks.Hit" } ] }
    """;

    /// <summary>A pressable world object "Probe" at (2, 1) and a plain object "Target" at (-3, -2).</summary>
    public const string World = $$"""
    { "objects": [
        {{Camera}},
        { "path": "Probe", "position": [2, 1], "collider": { "circle": 0.5 }, "components": [ { "type": "FixturePointerLog" } ] },
        { "path": "Target", "position": [-3, -2] }
      ] }
    """;

    /// <summary>
    /// The pause is set in the component's OnStart, so it takes hold when the scene starts running
    /// and not while it is being loaded. The text is built anew at each read.
    /// </summary>
    public static string Paused => $$"""
    { "objects": [ {{Camera}}, { "path": "Logic", "components": [ { "type": "FixturePause" } ] } ] }
    """;

    /// <summary>
    /// The delay counts from the component's OnStart. The scene name goes into the JSON unescaped,
    /// so it must hold no quote or backslash, but it need not name a scene that exists: the name is
    /// used only when the delay has passed. LoadsAfter("Level", 0.5f) writes "Scene": "Level" and
    /// "Seconds": 0.5.
    /// </summary>
    public static string LoadsAfter(string scene, float seconds) => $$"""
    { "objects": [ {{Camera}}, { "path": "Logic", "components": [ { "type": "FixtureLoadAfter", "Scene": "{{scene}}", "Seconds": {{N(seconds)}} } ] } ] }
    """;

    /// <summary>
    /// The component compares the frame count with "at least", so 5 asks to quit in the update of
    /// frame 5, and a value of zero or below asks in the first update. If more frames run after
    /// that, it asks again in each.
    /// </summary>
    public static string QuitsOnFrame(int frame) => $$"""
    { "objects": [ {{Camera}}, { "path": "Logic", "components": [ { "type": "FixtureQuit", "Frame": {{frame}} } ] } ] }
    """;

    /// <summary>
    /// A two-step level: the cotton on Point1 brings the cream and Point2; the cream on Point2 plays
    /// the tray's one-second clip and shows the complete panel. <paramref name="more"/> adds objects.
    /// </summary>
    public static string Level(string more = "", float time = 1, bool toolsActive = true) => $$"""
    { "objects": [
        {{Camera}},
        { "path": "Patient" },
        { "path": "Patient/Point1", "position": [-3, 1], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "FixturePoint", "Name": "Cotton", "Tool": "Tools/Cotton", "NextTool": "Tools/Cream",
                            "Next": "Patient/Point2", "Shown": "Patient/Done1", "Time": {{N(time)}} } ] },
        { "path": "Patient/Done1", "active": false },
        { "path": "Patient/Point2", "active": false, "position": [3, 1], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "FixturePoint", "Name": "Cream", "Tool": "Tools/Cream", "Next": "Canvas/Complete",
                            "Tray": "Tray", "Time": {{N(time)}} } ] },
        { "path": "Tray", "position": [4, -3], "animation": { "clips": { "OUT": "slide" } } },
        { "path": "Tools", "active": {{(toolsActive ? "true" : "false")}} },
        { "path": "Tools/Cotton", "tag": "Cotton", "position": [0, -3], "collider": { "circle": 0.4 }, "components": [ { "type": "FixtureTool" } ] },
        { "path": "Tools/Cream", "tag": "Cream", "active": false, "position": [0, -3], "collider": { "circle": 0.4 }, "components": [ { "type": "FixtureTool" } ] },
        { "path": "Canvas", "canvas": {} },
        { "path": "Canvas/Complete", "active": false, "rect": { "size": [400, 300] }, "components": [ { "type": "FixturePanel" } ] }
        {{more}}
      ] }
    """;

    /// <summary>Two returning points that both accept the cotton: A at (-3, 1) and B at (3, 1).</summary>
    public const string TwoPoints = $$"""
    { "objects": [
        {{Camera}},
        { "path": "A", "position": [-3, 1], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "FixturePoint", "Name": "Cotton", "Tool": "Cotton", "NextTool": "Cotton", "Shown": "A/Done", "Time": 1 } ] },
        { "path": "A/Done", "active": false },
        { "path": "B", "position": [3, 1], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "FixturePoint", "Name": "Cotton", "Tool": "Cotton", "NextTool": "Cotton", "Shown": "B/Done", "Time": 1 } ] },
        { "path": "B/Done", "active": false },
        { "path": "Cotton", "tag": "Cotton", "position": [0, -3], "collider": { "circle": 0.4 }, "components": [ { "type": "FixtureTool" } ] }
      ] }
    """;

    /// <summary>A point with no trigger area: a drop on it cannot start anything.</summary>
    public const string PointWithoutArea = $$"""
    { "objects": [
        {{Camera}},
        { "path": "Point", "position": [-3, 1], "components": [ { "type": "FixturePoint", "Name": "Cotton", "Tool": "Cotton" } ] },
        { "path": "Cotton", "tag": "Cotton", "position": [0, -3], "collider": { "circle": 0.4 }, "components": [ { "type": "FixtureTool" } ] }
      ] }
    """;

    /// <summary>
    /// JSON needs a point as decimal separator, whereas the current culture might write 0.5 as
    /// "0,5" and break the scene text. The value must be finite, since NaN and infinity come out as
    /// words or symbols that JSON does not accept as numbers.
    /// </summary>
    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);
}
