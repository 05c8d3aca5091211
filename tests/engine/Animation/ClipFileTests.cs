/*
 * Writes clip JSON into an engine rig and reads it back through Clips.TryGet, which answers a bad
 * clip with false and an error text. Broken contents and unusable names must be refused with a
 * message that points at the fault. One well-formed clip is then checked value by value, including
 * how its events are ordered and their calls split.
 */
namespace TreatmentRoom.Engine.Tests.Animations;

public class ClipFileTests
{
    public static TheoryData<string, string, string[]> BrokenClips => new()
    {
        { "no length", """{ "tracks": [] }""", ["scenes/clips/broken.json", "\"length\" must be a number"] },
        { "negative length", """{ "length": -1 }""", ["\"length\" must be a number"] },
        { "misspelt key", """{ "length": 1, "lop": true }""", ["unknown key 'lop'"] },
        { "loop that is not a flag", """{ "length": 1, "loop": "yes" }""", ["\"loop\" must be true or false"] },
        { "tracks that are not a list", """{ "length": 1, "tracks": {} }""", ["\"tracks\" must be an array"] },
        { "events that are not a list", """{ "length": 1, "events": {} }""", ["\"events\" must be an array"] },
        { "unknown property", """{ "length": 1, "tracks": [ { "path": ".", "property": "size", "keys": [[0, 1]] } ] }""",
            ["track '.'", "unknown property 'size'"] },
        { "unknown ease", """{ "length": 1, "tracks": [ { "path": "Lid", "property": "rotation", "ease": "bouncy", "keys": [[0, 1]] } ] }""",
            ["track 'Lid'", "unknown ease 'bouncy'"] },
        { "no keys", """{ "length": 1, "tracks": [ { "path": ".", "property": "alpha" } ] }""", ["needs \"keys\""] },
        { "key that is not a pair", """{ "length": 1, "tracks": [ { "path": ".", "property": "alpha", "keys": [[0, 1, 2]] } ] }""",
            ["key 0 must be [time, value]"] },
        { "position key with one number", """{ "length": 1, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [1]]] } ] }""",
            ["Position: key 0", "position value"] },
        { "colour key by name", """{ "length": 1, "tracks": [ { "path": ".", "property": "color", "keys": [[0, "red"]] } ] }""",
            ["Color: key 0"] },
        { "active key that is a number", """{ "length": 1, "tracks": [ { "path": ".", "property": "active", "keys": [[0, 1]] } ] }""",
            ["Active: key 0"] },
        { "key times going back", """{ "length": 1, "tracks": [ { "path": ".", "property": "alpha", "keys": [[0.5, 1], [0.2, 0]] } ] }""",
            ["key times must not go back"] },
        { "event without a call", """{ "length": 1, "events": [ { "time": 0.5 } ] }""", ["each event needs \"time\" and \"call\""] },
        { "not an object", """[ 1 ]""", ["scenes/clips/broken.json", "must hold a JSON object"] },
        { "key given twice", """{ "length": 1, "length": 2 }""", ["scenes/clips/broken.json", "key 'length' is given twice"] },
        { "half a surrogate pair", """{ "length": 1, "events": [ { "time": 0.5, "call": "\ud800" } ] }""",
            ["scenes/clips/broken.json", "surrogate"] },
        { "not JSON", """{ "length": """, ["scenes/clips/broken.json"] },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_file_is_refused_with_its_file_and_fault(string fault, string json, string[] fragments)
    {
        using var rig = new EngineRig();
        rig.Clip("broken", json);

        Assert.False(rig.Runtime.Scenes.Clips.TryGet("broken", out _, out var error));
        // Fragments are looked for one by one, so the wording between them can change freely, and
        // a failure names the fragment that is missing.
        foreach (var fragment in fragments) Assert.True(error!.Contains(fragment), $"{fault}: '{error}' lacks '{fragment}'");
    }

    /// <summary>
    /// No clip is stored here. "ghost" is a usable name and fails because its file is absent, while
    /// "../ghost" and the empty name are turned down as names.
    /// </summary>
    [Theory]
    [InlineData("ghost", "there is no scenes/clips/ghost.json")]
    [InlineData("../ghost", "not a plain name")]
    [InlineData("", "not a plain name")]
    public void A_clip_name_that_names_no_clip_file_is_refused(string name, string fragment)
    {
        using var rig = new EngineRig();

        Assert.False(rig.Runtime.Scenes.Clips.TryGet(name, out _, out var error));
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_good_clip_is_read_with_its_tracks_and_events_in_time_order()
    {
        using var rig = new EngineRig();
        // The events are written latest first, and the position keys mix two and three numbers, so
        // that sorting and differing key lengths are both exercised. The "about" note must be
        // accepted even though a misspelt key is refused.
        rig.Clip("good", """
            { "length": 0.5, "loop": true, "about": "a note",
              "tracks": [ { "path": ".", "property": "position", "ease": "out", "keys": [[0, [0, -4]], [0.5, [0, -3, 1]]] },
                          { "path": "Lid", "property": "color", "keys": [[0, "#FF000080"]] } ],
              "events": [ { "time": 0.5, "call": "Arrow.Arrow_Finished" }, { "time": 0.1, "call": "Ping" } ] }
            """);

        Assert.True(rig.Runtime.Scenes.Clips.TryGet("good", out var clip, out var error), error);

        Assert.Equal(("good", 0.5f, true), (clip.Name, clip.Length, clip.Loop));
        Assert.Equal(2, clip.Tracks.Length);
        // The position track is three wide although its first key, [0, -4], gives two numbers.
        Assert.Equal(3, clip.Tracks[0].Width);
        // The event at 0.1 now comes before the one at 0.5. A call is split at its dot:
        // "Arrow.Arrow_Finished" gives "Arrow" and "Arrow_Finished", while "Ping" has no dot and
        // gets null.
        Assert.Equal([new AnimationClip.ClipEvent(0.1f, null, "Ping"), new AnimationClip.ClipEvent(0.5f, "Arrow", "Arrow_Finished")], clip.Events);
    }
}
