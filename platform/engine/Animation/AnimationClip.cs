/*
 * Turns a clip's JSON into tracks and events, and works out a track's value at a given time. Parse
 * checks the whole object and returns null if it added any problem, so a clip it returns has
 * non-empty keys whose times never go back, which Sample relies on. The values of all properties
 * share one shape, a Vector4: TryValue packs it according to the track's ClipProperty, and whoever
 * applies the sampled value must unpack it by the same property.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// A named animation: keyframed tracks over an object or its children (by relative path) and events
/// that call an operation by name. Clip files live in scenes/clips/NAME.json:
/// {"length": 0.5, "loop": false, "tracks": [{"path": ".", "property": "position", "ease": "out",
/// "keys": [[0, [0, -4]], [0.5, [0, -3]]]}], "events": [{"time": 0.5, "call": "Arrow.Arrow_Finished"}]}.
/// </summary>
public sealed class AnimationClip
{
    public sealed class Track
    {
        public required string Path { get; init; }
        public required ClipProperty Property { get; init; }
        public required Ease Ease { get; init; }
        public required float[] Times { get; init; }
        /// <summary>
        /// Runs parallel to Times: entry i is the value at Times[i]. Single-number properties
        /// repeat the number in all four components.
        /// </summary>
        public required Vector4[] Values { get; init; }
        /// <summary>How many components the keys gave (a 2-component position keeps z).</summary>
        public required int Width { get; init; }
    }

    /// <summary>
    /// A null Component means the call named none, so the operation is looked for on all of the
    /// owner's components in turn.
    /// </summary>
    public readonly record struct ClipEvent(float Time, string? Component, string Operation);

    public required string Name { get; init; }
    public required float Length { get; init; }
    public bool Loop { get; init; }
    public required Track[] Tracks { get; init; }
    public required ClipEvent[] Events { get; init; }

    public static AnimationClip? Parse(string name, JsonObject json, List<string> problems, string file)
    {
        // The caller's list may already hold entries, so success is judged by whether it grew, not
        // by whether it is empty.
        int before = problems.Count;
        void Problem(string m) => problems.Add($"{file}: {m}.");
        // Missing, non-numeric and negative lengths all become -1 and are reported together; zero
        // is accepted.
        float length = json["length"] is JsonValue lv && lv.TryGetValue(out float l) && l >= 0 ? l : -1;
        if (length < 0) Problem("\"length\" must be a number of seconds");
        bool loop = json["loop"]?.GetValueKind() == JsonValueKind.True;
        if (json["loop"] is { } lp && lp.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) Problem("\"loop\" must be true or false");
        if (json["tracks"] is { } tn && tn is not JsonArray) Problem("\"tracks\" must be an array");
        if (json["events"] is { } en && en is not JsonArray) Problem("\"events\" must be an array");
        var tracks = new List<Track>();
        if (json["tracks"] is JsonArray ts)
            foreach (var t in ts)
            {
                if (t is not JsonObject to) { Problem("each track must be an object"); continue; }
                // A missing or non-text path means the animated object itself; only an explicitly
                // empty one is refused.
                var path = to["path"] is JsonValue pv && pv.TryGetValue(out string? p) ? p : SceneParser.Self;
                if (path.Length == 0) { Problem($"a track's path is empty (\"{SceneParser.Self}\" is the animated object itself)"); continue; }
                if (!Enum.TryParse<ClipProperty>(to["property"]?.ToString(), true, out var prop))
                {
                    Problem($"track '{path}': unknown property '{to["property"]}' (position, rotation, scale, color, alpha, active, pos)");
                    continue;
                }
                var ease = Ease.Linear;
                if (to["ease"] is { } e && !Enum.TryParse(e.ToString(), true, out ease)) Problem($"track '{path}': unknown ease '{e}'");
                if (to["keys"] is not JsonArray keys || keys.Count == 0) { Problem($"track '{path}' {prop}: needs \"keys\""); continue; }
                var times = new float[keys.Count];
                var values = new Vector4[keys.Count];
                // The widest key sets the width for the whole track. With position keys [0, -4]
                // and [0, -3, 2] it is 3, so the first key's filled-in z of 0 counts and z moves
                // from 0 to 2.
                int width = 1;
                bool ok = true;
                for (int i = 0; i < keys.Count; i++)
                {
                    if (keys[i] is not JsonArray pair || pair.Count != 2 || pair[0]?.GetValueKind() != JsonValueKind.Number
                        || !TryValue(prop, pair[1], out values[i], out int w))
                    {
                        Problem($"track '{path}' {prop}: key {i} must be [time, value] with a {prop.ToString().ToLowerInvariant()} value");
                        ok = false;
                        break;
                    }
                    times[i] = pair[0]!.GetValue<float>();
                    width = Math.Max(width, w);
                    // Equal times are allowed and make a jump: with keys at 0, 1, 1 and 2, a
                    // blended track reaches the second key's value at 1 and continues from the
                    // third just after it.
                    if (i > 0 && times[i] < times[i - 1]) { Problem($"track '{path}' {prop}: key times must not go back"); ok = false; break; }
                }
                if (ok) tracks.Add(new Track { Path = path, Property = prop, Ease = ease, Times = times, Values = values, Width = width });
            }
        var events = new List<ClipEvent>();
        if (json["events"] is JsonArray es)
            foreach (var ev in es)
            {
                var time = ev?["time"] is JsonValue tv && tv.TryGetValue(out float tt) ? tt : -1;
                var call = ev?["call"] is JsonValue cv && cv.TryGetValue(out string? c) ? c : null;
                if (time < 0 || string.IsNullOrEmpty(call)) { Problem("each event needs \"time\" and \"call\""); continue; }
                // Splits at the last dot: "Arrow.Arrow_Finished" gives component "Arrow" and
                // operation "Arrow_Finished". With no dot, or only a leading one, the whole text
                // is the operation.
                int dot = call.LastIndexOf('.');
                events.Add(new ClipEvent(time, dot > 0 ? call[..dot] : null, dot > 0 ? call[(dot + 1)..] : call));
            }
        // The "about" key is accepted but not read, so it can hold a note. Other unknown keys at
        // this level reject the clip, which catches misspellings such as "lenght".
        foreach (var key in json)
            if (key.Key is not ("length" or "loop" or "tracks" or "events" or "about")) Problem($"unknown key '{key.Key}'");
        if (problems.Count > before) return null;
        // FireEvents walks the array in order, so sorting makes events fire by time. List.Sort is
        // not stable: events with equal times may not keep their file order.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new AnimationClip { Name = name, Length = length, Loop = loop, Tracks = tracks.ToArray(), Events = events.ToArray() };
    }

    /// <summary>
    /// Checks one key's JSON against its property and packs it. The width out value is how many
    /// components count when the value is applied; it stays 1 for single numbers and booleans.
    /// </summary>
    private static bool TryValue(ClipProperty prop, JsonNode? node, out Vector4 value, out int width)
    {
        value = default; width = 1;
        switch (prop)
        {
            case ClipProperty.Active:
                if (node?.GetValueKind() is JsonValueKind.True or JsonValueKind.False) { value = new Vector4(node.GetValue<bool>() ? 1 : 0); return true; }
                return false;
            case ClipProperty.Rotation:
            case ClipProperty.Alpha:
                if (node?.GetValueKind() == JsonValueKind.Number) { value = new Vector4(node.GetValue<float>()); return true; }
                return false;
            case ClipProperty.Color:
                if (node is JsonValue cv && cv.TryGetValue(out string? hex) && Color.TryParse(hex, out var c)) { value = new Vector4(c.R, c.G, c.B, c.A); width = 4; return true; }
                return false;
            default:
                // One number scales x and y alike and leaves the object's z alone: 1.5 becomes
                // (1.5, 1.5, 1, 0) with width 2.
                if (prop == ClipProperty.Scale && node?.GetValueKind() == JsonValueKind.Number) { var s = node.GetValue<float>(); value = new Vector4(s, s, 1, 0); width = 2; return true; }
                if (node is JsonArray a && a.Count is 2 or 3 && a.All(x => x?.GetValueKind() == JsonValueKind.Number))
                {
                    // A missing z is filled with 1 for scale and 0 otherwise, which matters only
                    // if another key of the track gives three components.
                    value = new Vector4(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a.Count > 2 ? a[2]!.GetValue<float>() : prop == ClipProperty.Scale ? 1 : 0, 0);
                    width = a.Count;
                    return true;
                }
                return false;
        }
    }

    /// <summary>The track's value at time t (held before the first and after the last key).</summary>
    public static Vector4 Sample(Track track, float t)
    {
        var times = track.Times;
        if (t <= times[0] || times.Length == 1) return track.Values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return track.Values[last];
        // The checks above leave t strictly between the first and last key times, so the search
        // stops inside the array at the first key not before t, and i - 1 is valid.
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span <= 0 ? 1 : (t - times[i - 1]) / span;
        // On and off cannot be blended, so the earlier key holds: with keys 1 at 0 and 0 at 0.5,
        // time 0.4 still gives 1.
        if (track.Property == ClipProperty.Active) return track.Values[i - 1];
        // Easing bends progress between two neighbouring keys, not over the whole track. Halfway,
        // In gives 0.25 and Out 0.75; InOut gives 0.125 at a quarter and 0.875 at three quarters.
        u = track.Ease switch
        {
            Ease.In => u * u,
            Ease.Out => 1 - (1 - u) * (1 - u),
            Ease.InOut => u < 0.5f ? 2 * u * u : 1 - 2 * (1 - u) * (1 - u),
            _ => u,
        };
        return Vector4.Lerp(track.Values[i - 1], track.Values[i], u);
    }
}

/// <summary>
/// Parse matches these names against a track's "property" without regard to case. Position moves
/// the Transform, while Pos sets a RectTransform's anchored position.
/// </summary>
public enum ClipProperty { Position, Rotation, Scale, Color, Alpha, Active, Pos }
