/*
 * Builds a scene of 200 objects as JSON text and writes it, with one animation clip and a link to
 * the game's art, into a fresh temporary folder. Write lays out the folder and calls Json, which
 * collects one string per object, joins them with the button connections and hands back the object
 * count for Write to check. Nothing in it is random, so runs can be compared. The path returned is
 * the inner scenes folder, so the caller has to delete its parent to clear everything.
 */
using System.Globalization;
using System.Text;

namespace TreatmentRoom.Bench;

/// <summary>
/// A made-up scene of exactly 200 objects that keeps every part of the engine busy each frame:
/// 110 sprites (a third spinning, a third swinging, some blinking on and off), static colliders,
/// trigger areas crossed by moving colliders, a falling body, looping animators, and a canvas of
/// buttons, labels that change every frame and images.
/// </summary>
public static class GeneratedScene
{
    public const string Name = "Bench200";
    /// <summary>
    /// The benchmark taps this button. Its connection in Json leads to T0, so the clicks counted
    /// there show that the taps arrive.
    /// </summary>
    public const string ButtonPath = "Canvas/Panel/B0";

    private static readonly string[] Art = { "tools/cotton.svg", "tools/cream.svg", "fx/glow.svg", "fx/star.svg" };

    /// <summary>Writes the scene and its clip into a new scenes folder and returns the folder. Without
    /// <paramref name="fallingBody"/> the crate is a plain sprite, which leaves the physics world with no dynamic body to step.</summary>
    public static string Write(bool fallingBody = true)
    {
        var folder = Directory.CreateTempSubdirectory("treatment-room-bench-").FullName;
        var scenes = Path.Combine(folder, "scenes");
        Directory.CreateDirectory(Path.Combine(scenes, "clips"));
        // The game's art beside the scenes, as in the game's own layout, so sprites get their real sizes.
        Directory.CreateSymbolicLink(Path.Combine(folder, "art"), Path.Combine(AppContext.BaseDirectory, "game", "art"));
        // The file name has to match the animator value in Json. The scale goes 1, 1.2, 1 over one
        // second, so the loop closes without a jump.
        File.WriteAllText(Path.Combine(scenes, "clips", "bench-pulse.json"),
            """{ "length": 1, "loop": true, "tracks": [ { "path": ".", "property": "scale", "keys": [[0, 1], [0.5, 1.2], [1, 1]] } ] }""");
        File.WriteAllText(Path.Combine(scenes, Name + ".json"), Json(fallingBody, out int count));
        // Catches an edit to Json that changes the load: camera and World make 2, the columns 110,
        // the areas 5, the movers 3, the animated group 6, ground and crate 2, and the canvas 72.
        if (count != 200) throw new InvalidOperationException($"the generated scene has {count} objects, not 200");
        return scenes;
    }

    private static string Json(bool fallingBody, out int count)
    {
        var objects = new List<string>();
        void Add(string json) => objects.Add(json);

        Add("""{ "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5 } }""");
        Add("""{ "path": "World" }""");
        for (int g = 0; g < 10; g++)
        {
            Add($$"""{ "path": "World/G{{g}}", "position": [{{F(-7 + g * 1.5f)}}, 0] }""");
            for (int i = 0; i < 10; i++)
            {
                // The art index shifts with the column, so sprites side by side differ: G1/S2
                // takes (1 + 2) % 4 = 3, the star.
                var parts = new List<string>
                {
                    $$""" "path": "World/G{{g}}/S{{i}}", "position": [0, {{F(-4 + i * 0.9f)}}]""",
                    $$""" "sprite": { "art": "{{Art[(g + i) % Art.Length]}}", "order": {{i}} }""",
                };
                if (i == 0 && g < 8) parts.Add(""" "collider": { "box": [0.6, 0.6] }""");
                var components = new List<string>();
                // Rows 0, 3, 6 and 9 spin and rows 1, 4 and 7 swing; 2, 5 and 8 have no motion of
                // their own. Row 9 also blinks row 8, every 20 to 29 frames depending on the
                // column, so the columns do not all switch on the same frame.
                if (i % 3 == 0) components.Add($$"""{ "type": "BenchSpin", "Speed": {{30 + g * 10}} }""");
                if (i % 3 == 1) components.Add("""{ "type": "BenchBob", "Delta": 0.3 }""");
                if (i == 9) components.Add($$"""{ "type": "BenchBlink", "Target": "World/G{{g}}/S8", "Every": {{20 + g}} }""");
                if (components.Count > 0) parts.Add($$""" "components": [ {{string.Join(", ", components)}} ]""");
                Add("{ " + string.Join(", ", parts) + " }");
            }
        }

        Add("""{ "path": "Areas" }""");
        for (int k = 0; k < 4; k++)
            Add($$"""{ "path": "Areas/T{{k}}", "position": [{{F(-6 + k * 4)}}, 3], "collider": { "box": [1.5, 1.5], "trigger": true }, "components": [ { "type": "BenchArea" } ] }""");
        // The movers swing 5 units either way at the height of the areas. M0 covers x from -7 to 3
        // and M1 from -3 to 7, so together they cross the areas at -6, -2, 2 and 6.
        Add("""{ "path": "Movers" }""");
        for (int k = 0; k < 2; k++)
            Add($$"""{ "path": "Movers/M{{k}}", "position": [{{F(-2 + k * 4)}}, 3], "sprite": "tools/cotton.svg", "collider": { "circle": 0.4 }, "components": [ { "type": "BenchBob", "Delta": 5, "Speed": {{F(1 + k * 0.5f)}} } ] }""");

        Add("""{ "path": "Anim" }""");
        for (int k = 0; k < 5; k++)
            Add($$"""{ "path": "Anim/A{{k}}", "position": [{{F(-4 + k * 2)}}, -4.5], "sprite": "fx/glow.svg", "animator": "bench-pulse" }""");

        Add("""{ "path": "Ground", "position": [6, -4.8], "collider": { "box": [3, 0.4] } }""");
        // Both variants add one object at the same path, so the total stays 200.
        Add(fallingBody
            ? """{ "path": "Crate", "position": [6, -2], "sprite": "tools/cotton.svg", "collider": { "box": [0.5, 0.5] }, "body": "dynamic" }"""
            : """{ "path": "Crate", "position": [6, -2], "sprite": "tools/cotton.svg" }""");

        Add("""{ "path": "Canvas", "canvas": {} }""");
        Add("""{ "path": "Canvas/Panel", "rect": { "anchor": [0.5, 0.5], "size": [1200, 640] }, "image": { "color": "#FFFFFF40", "radius": 24 } }""");
        // Kept apart from the objects because connections form their own JSON array and do not
        // count towards the 200.
        var connections = new List<string>();
        for (int k = 0; k < 10; k++)
        {
            Add($$"""{ "path": "Canvas/Panel/B{{k}}", "rect": { "pos": [{{-540 + k * 120}}, -260], "size": [100, 60] }, "image": { "color": "#5B8DEF", "radius": 16, "shadow": true }, "button": {} }""");
            Add($$"""{ "path": "Canvas/Panel/B{{k}}/Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "text": { "value": "B{{k}}", "size": 24 } }""");
            connections.Add($$"""{ "from": "Canvas/Panel/B{{k}}", "to": "Canvas/Panel/T0", "method": "BenchCounter.Clicked" }""");
        }
        for (int k = 0; k < 20; k++)
        {
            // The leading comma belongs to the optional part, so T10 to T19, which have no
            // counter, are still valid JSON. T0 has to keep its BenchCounter, since the ten
            // buttons call it.
            var counter = k < 10 ? $$""", "components": [ { "type": "BenchCounter", "Label": "Canvas/Panel/T{{k}}" } ]""" : "";
            Add($$"""{ "path": "Canvas/Panel/T{{k}}", "rect": { "pos": [{{-500 + (k % 10) * 110}}, {{(k < 10 ? 200 : 120)}}], "size": [100, 40] }, "text": { "value": "0", "size": 28 }{{counter}} }""");
        }
        for (int k = 0; k < 20; k++)
            Add($$"""{ "path": "Canvas/Panel/I{{k}}", "rect": { "pos": [{{-500 + (k % 10) * 110}}, {{(k < 10 ? 20 : -80)}}], "size": [64, 64] }, "image": { "art": "{{Art[k % Art.Length]}}" } }""");
        Add("""{ "path": "Canvas/Hud", "rect": { "anchor": [0.5, 1], "pivot": [0.5, 1], "size": [1280, 80] } }""");
        for (int k = 0; k < 9; k++)
            Add($$"""{ "path": "Canvas/Hud/H{{k}}", "rect": { "pos": [{{-560 + k * 140}}, -40], "size": [56, 56] }, "image": { "color": "#F2B233", "radius": 28 } }""");

        count = objects.Count;
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [\n  ").AppendJoin(",\n  ", objects).Append("\n],\n\"connections\": [\n  ").AppendJoin(",\n  ", connections).Append("\n] }\n");
        return sb.ToString();
    }

    /// <summary>
    /// A decimal comma from another culture would turn one coordinate into two inside a JSON array.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
