using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The settings' flags: a flag plays the game in its language from the next frame on, every text of the
/// screen included, and keeps the choice for the next start. The flag of the language in use is marked.
/// </summary>
public sealed class LanguagePicker : Component
{
    /// <summary>The row of flags: a child per language, named by its table's code ("pt-BR"), each with a child
    /// "Mark" shown while that language is in use.</summary>
    [Required] public SceneObject Flags = null!;

    protected override void OnEnable() => ShowMark();

    /// <summary>A flag's press: <paramref name="code"/> is its language, as the tables name them.</summary>
    public void Choose(string code)
    {
        var language = Runtime.Language;
        if (!language.Use(code))
        {
            Log.Warning($"The flag for '{code}' names no language the game has; the language stays {language.Current}.");
            return;
        }
        Prefs.SetInt(StoredKeys.Language, language.CurrentTable.Number);
        ShowMark();
    }

    private void ShowMark()
    {
        foreach (var flag in Flags.Children)
            flag.FindChild("Mark")?.SetActive(string.Equals(flag.Name, Runtime.Language.Current, StringComparison.OrdinalIgnoreCase));
    }
}
