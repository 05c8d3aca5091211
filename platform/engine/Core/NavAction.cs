namespace TreatmentRoom.Engine;

/// <summary>What a key or a pad button asks of the screen: move the focus, press what it is on, go back, turn a pager.</summary>
public enum NavAction { None, Up, Down, Left, Right, Press, Back, PagePrevious, PageNext }
