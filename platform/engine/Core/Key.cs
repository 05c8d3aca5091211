namespace TreatmentRoom.Engine;

/// <summary>The keyboard keys the game hears, by name (scripts name them too; never by number).</summary>
public enum Key
{
    Escape, Enter, Space, Up, Down, Left, Right, PageUp, PageDown,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}
