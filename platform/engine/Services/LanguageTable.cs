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
    /// <summary>The translation of <paramref name="english"/>, in <paramref name="context"/> where it has one there; null when the table lacks it.</summary>
    public string? Find(string english, string? context)
    {
        if (context is not null && Contexts.TryGetValue(context, out var inContext) && inContext.TryGetValue(english, out var special))
            return special;
        return Texts.TryGetValue(english, out var text) ? text : null;
    }
}
