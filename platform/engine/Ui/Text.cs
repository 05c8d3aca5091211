namespace TreatmentRoom.Engine;

/// <summary>
/// A text label laid out in its object's rectangle. <see cref="Value"/> is written in English and shown in
/// the player's language (<see cref="Translations"/>).
/// </summary>
public sealed class Text : Component
{
    /// <summary>The text in English, as written; {name} placeholders are filled from <see cref="Placeholders"/>.</summary>
    public string Value { get; set; } = "";

    /// <summary>Where one English text needs another translation than elsewhere, the name of that place in the tables; null for none.</summary>
    public string? Context { get; set; }

    /// <summary>False for a text that reads the same in every language: a patient's name.</summary>
    public bool Translate { get; set; } = true;

    /// <summary>The values of <see cref="Value"/>'s placeholders, by name, each itself translated ("three"); null when it has none.</summary>
    public IReadOnlyDictionary<string, string>? Placeholders { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float Size { get; set; } = 32;

    public Color Color { get; set; } = new(0.18f, 0.227f, 0.349f);
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;

    // The last text shown and what it was made from: drawing it again each frame makes no new string.
    internal int ShownVersion { get; private set; }
    internal string? ShownFrom { get; private set; }
    internal IReadOnlyDictionary<string, string>? ShownFill { get; private set; }
    internal string? Shown { get; private set; }

    internal void Remember(int version, string shown)
    {
        ShownVersion = version;
        ShownFrom = Value;
        ShownFill = Placeholders;
        Shown = shown;
    }
}
