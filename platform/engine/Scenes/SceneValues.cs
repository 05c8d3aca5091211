using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// Turns a scene file's JSON values into field values: true/false, whole numbers, numbers, text,
/// enum names, colours, vectors and animation clips. The one place that decides what a value may
/// be; references and containers are the scene compiler's, which calls this for each plain value.
/// </summary>
internal static class SceneValues
{
    /// <summary>Whether <paramref name="type"/> is a plain value this type converts.</summary>
    public static bool IsPlain(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(string)
        || type.IsEnum || type == typeof(Color) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(AnimationClip);

    /// <summary>Converts a non-null plain value; false with the reason ("must be a whole number") otherwise.</summary>
    public static bool TryConvert(JsonNode node, Type type, ClipLibrary clips, out object? result, out string? error)
    {
        result = null;
        error = null;
        var kind = node.GetValueKind();
        if (type == typeof(bool))
        {
            if (kind is JsonValueKind.True or JsonValueKind.False) { result = node.GetValue<bool>(); return true; }
            error = "must be true or false"; return false;
        }
        if (type == typeof(int))
        {
            if (TryGetInt(node, out var whole)) { result = whole; return true; }
            error = "must be a whole number"; return false;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (kind == JsonValueKind.Number && IsFinite(node)) { result = type == typeof(float) ? (object)node.GetValue<float>() : node.GetValue<double>(); return true; }
            error = kind == JsonValueKind.Number ? FiniteNeeded : "must be a number"; return false;
        }
        if (type == typeof(string))
        {
            if (kind == JsonValueKind.String) { result = node.GetValue<string>(); return true; }
            error = "must be a string"; return false;
        }
        if (type.IsEnum)
        {
            if (kind == JsonValueKind.String && Enum.TryParse(type, node.GetValue<string>(), ignoreCase: true, out var e)) { result = e; return true; }
            error = $"must be one of {string.Join(", ", Enum.GetNames(type).Select(n => n.ToLowerInvariant()))}"; return false;
        }
        if (type == typeof(Color))
        {
            if (kind == JsonValueKind.String && Color.TryParse(node.GetValue<string>(), out var c)) { result = c; return true; }
            error = "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\""; return false;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            var n = type == typeof(Vector2) ? 2 : 3;
            if (node is JsonArray a && a.Count >= 2 && a.Count <= n && a.All(x => x?.GetValueKind() == JsonValueKind.Number))
            {
                if (!a.All(x => IsFinite(x!))) { error = FiniteNeeded; return false; }
                if (type == typeof(Vector2)) result = new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>());
                else result = new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a.Count > 2 ? a[2]!.GetValue<float>() : 0);
                return true;
            }
            if (kind == JsonValueKind.Number && type == typeof(Vector2))
            {
                if (!IsFinite(node)) { error = FiniteNeeded; return false; }
                var f = node.GetValue<float>(); result = new Vector2(f, f); return true;
            }
            error = $"must be [x, y{(n == 3 ? ", z" : "")}]"; return false;
        }
        if (type == typeof(AnimationClip))
        {
            if (kind != JsonValueKind.String) { error = "must name an animation clip"; return false; }
            if (!clips.TryGet(node.GetValue<string>(), out var clip, out var clipError)) { error = clipError; return false; }
            result = clip; return true;
        }
        error = $"has a type ({type.Name}) that scene files cannot set";
        return false;
    }

    public const string FiniteNeeded = "must hold finite numbers no larger than ±3.4e38";

    /// <summary>Whether a JSON number fits a float: 1e39 would read as infinity, 1e309 even as a double.</summary>
    public static bool IsFinite(JsonNode number) =>
        double.TryParse(Text(number), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(d) <= float.MaxValue;

    /// <summary>A number as the file writes it. Read from the parsed element where there is one: writing the node out
    /// again would make a JSON writer (and, the first time, its encoder tables) for every number of the scene.</summary>
    private static string Text(JsonNode number) =>
        number is JsonValue v && v.TryGetValue(out JsonElement element) ? element.GetRawText() : number.ToJsonString();

    /// <summary>The numbers of a number or an array of them.</summary>
    public static IEnumerable<JsonNode> Numbers(JsonNode node) =>
        node is JsonArray a ? a.Where(x => x?.GetValueKind() == JsonValueKind.Number).Select(x => x!)
        : node.GetValueKind() == JsonValueKind.Number ? [node] : [];

    /// <summary>A whole number as any JSON spelling of one: 150, 150.0 and 1.5e2 alike (the reader's own int only takes the first).</summary>
    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v || node.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue(out value)) return true;
        if (!double.TryParse(Text(node), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    public static bool IsVector(JsonNode node, int min, int max) =>
        node is JsonArray a && a.Count >= min && a.Count <= max && a.All(x => x?.GetValueKind() == JsonValueKind.Number);

    public static Vector3 ReadVector3(JsonNode node, float missing)
    {
        var a = (JsonArray)node;
        return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a.Count > 2 ? a[2]!.GetValue<float>() : missing);
    }

    public static string Describe(Type t) =>
        t == typeof(SceneObject) ? "object path" : t == typeof(int) ? "whole number" : t == typeof(float) ? "number"
        : typeof(Component).IsAssignableFrom(t) ? $"{t.Name} component" : t.Name;
}
