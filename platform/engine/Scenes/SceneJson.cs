using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// Reads the text of a scene, prefab or clip file into a JSON object, refusing what the JSON reader itself lets
/// through but would throw on later, in the middle of a load: a key given twice in one object (the later
/// lookups fail on it) and a string holding half of a surrogate pair ("\ud800", which has no text to read).
/// Each is a problem naming the file, the object (its "path") and the key.
/// </summary>
internal static class SceneJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's object, or null with the problems added. Throws <see cref="JsonException"/> on malformed JSON.</summary>
    public static JsonObject? Parse(string text, string display, string kind, List<string> problems)
    {
        var document = JsonDocument.Parse(text, Options);
        var before = problems.Count;
        // Half a pair is only ever written as an escape (\uD800 to \uDFFF); a file without one skips reading every string.
        Check(document.RootElement, display, where: "", text.Contains("\\ud", StringComparison.OrdinalIgnoreCase), problems);
        if (problems.Count > before) return null;
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{display}: a {kind} file must hold a JSON object.");
            return null;
        }
        // The node reads from the document as it goes, so the document stays alive with it.
        return JsonObject.Create(document.RootElement);
    }

    private static void Check(JsonElement element, string display, string where, bool escapes, List<string> problems)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // Looked up by hand: the reader's own lookup throws on a key that is half a surrogate pair.
                var inside = where;
                foreach (var property in element.EnumerateObject())
                    if ((!escapes || Readable(property)) && property.NameEquals("path") && property.Value.ValueKind == JsonValueKind.String
                        && Readable(property.Value))
                        inside = $"object '{property.Value.GetString()}': ";
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (escapes && !Readable(property))
                    {
                        problems.Add($"{display}: {inside}a key holds half of a surrogate pair (such as \\ud800), which is no text.");
                        continue;
                    }
                    if (!names.Add(property.Name))
                        problems.Add($"{display}: {inside}key '{property.Name}' is given twice.");
                    Check(property.Value, display, inside, escapes, problems);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Check(item, display, where, escapes, problems);
                break;
            case JsonValueKind.String:
                if (escapes && !Readable(element))
                    problems.Add($"{display}: {where}a string holds half of a surrogate pair (such as \\ud800), which is no text.");
                break;
        }
    }

    private static bool Readable(JsonElement text)
    {
        try { text.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool Readable(JsonProperty property)
    {
        try { _ = property.Name; return true; }
        catch (InvalidOperationException) { return false; }
    }
}
