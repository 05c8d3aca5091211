using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// One language's texts, as its file (languages/CODE.json) holds them: the game's English texts, as
/// written in the scenes and the code, each with its translation, and per context the English texts
/// that need another translation there.
/// </summary>
/// <param name="Code">The file's name: a language ("es"), or a language and its country ("pt-BR").</param>
/// <param name="Name">The language's own name for itself ("Español"), for the log and the dump.</param>
/// <param name="Number">What the store keeps for the choice of this language: never reused, never 0 (no choice).</param>
public sealed record LanguageTable(string Code, string Name, int Number,
    IReadOnlyDictionary<string, string> Texts, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Contexts)
{
    private static readonly JsonDocumentOptions FileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One table from its file's text; <paramref name="code"/> is the file's name.</summary>
    /// <exception cref="JsonException">The file is not JSON.</exception>
    /// <exception cref="InvalidDataException">The file is not a table: no name, no number above 0, texts that are not text.</exception>
    public static LanguageTable Read(string code, string json)
    {
        using var doc = JsonDocument.Parse(json, FileOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0) throw new InvalidDataException("it has no \"name\"");
        if (!root.TryGetProperty("number", out var num) || num.ValueKind != JsonValueKind.Number || !num.TryGetInt32(out int number) || number < 1)
            throw new InvalidDataException("it has no \"number\" of 1 or more");
        var texts = root.TryGetProperty("texts", out var t) ? Pairs(t, "texts") : new Dictionary<string, string>();
        var contexts = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        if (root.TryGetProperty("contexts", out var c))
        {
            if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"contexts\" is not an object");
            foreach (var context in c.EnumerateObject()) contexts[context.Name] = Pairs(context.Value, "contexts." + context.Name);
        }
        return new LanguageTable(code, name, number, texts, contexts);
    }

    private static Dictionary<string, string> Pairs(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{where}\" is not an object");
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            // An empty translation would make a text vanish: it reads as missing instead.
            if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{where}\" has \"{p.Name}\" that is not a text");
            if (p.Value.GetString() is { Length: > 0 } value) pairs[p.Name] = value;
        }
        return pairs;
    }

    /// <summary>The translation of <paramref name="english"/>, in <paramref name="context"/> where it has one there; null when the table lacks it.</summary>
    public string? Find(string english, string? context)
    {
        if (context is not null && Contexts.TryGetValue(context, out var inContext) && inContext.TryGetValue(english, out var special))
            return special;
        return Texts.TryGetValue(english, out var text) ? text : null;
    }
}
