namespace TreatmentRoom.Engine;

/// <summary>The one table of which key and which pad button does what: the arrows and the d-pad move,
/// Enter, Space and A press, Escape and B go back, Page Up / Page Down and the shoulders turn a pager.</summary>
public static class Controls
{
    public static NavAction Of(Key key) => key switch
    {
        Key.Up => NavAction.Up,
        Key.Down => NavAction.Down,
        Key.Left => NavAction.Left,
        Key.Right => NavAction.Right,
        Key.Enter or Key.Space => NavAction.Press,
        Key.Escape => NavAction.Back,
        Key.PageUp => NavAction.PagePrevious,
        Key.PageDown => NavAction.PageNext,
        _ => NavAction.None,
    };

    public static NavAction Of(PadButton button) => button switch
    {
        PadButton.Up => NavAction.Up,
        PadButton.Down => NavAction.Down,
        PadButton.Left => NavAction.Left,
        PadButton.Right => NavAction.Right,
        PadButton.A => NavAction.Press,
        PadButton.B => NavAction.Back,
        PadButton.LeftShoulder => NavAction.PagePrevious,
        PadButton.RightShoulder => NavAction.PageNext,
        _ => NavAction.None,
    };

    /// <summary>The digit a key types, or null for a key that types none.</summary>
    public static int? DigitOf(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? key - Key.Digit0 : null;
}
