namespace TreatmentRoom.Engine;

/// <summary>The system clipboard as the game sees it. The host passes the call that puts text on the desktop's
/// clipboard; without one (headless) the text is only kept here.</summary>
public sealed class Clipboard
{
    private readonly Action<string>? _setSystemText;

    public Clipboard()
    {
    }

    public Clipboard(Action<string> setSystemText)
    {
        ArgumentNullException.ThrowIfNull(setSystemText);
        _setSystemText = setSystemText;
    }

    /// <summary>The last text put on the clipboard by the game, or null.</summary>
    public string? Text { get; private set; }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        _setSystemText?.Invoke(text);
    }
}
