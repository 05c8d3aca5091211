namespace TreatmentRoom.Engine;

/// <summary>
/// A pressable UI element. A click fires on release over the same button it was pressed on, if the
/// button is active and interactable then; its wired operations run in wiring order.
/// </summary>
public sealed class Button : Component
{
    private readonly List<(Component Target, string Operation, Action<Component> Call)> _listeners = new();
    private readonly List<object?> _arguments = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The keyboard's focus may rest on it (a level's pause button is for Escape: Enter there plays with the tools).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Escape presses this button when it is the topmost visible back button of the screen.</summary>
    public bool Back { get; set; }

    /// <summary>Pressed and not yet released (drawn pressed while the pointer is over it).</summary>
    public bool IsPressed => Runtime.Ui.PressedButton == this;

    public IReadOnlyList<(Component Target, string Operation, Action<Component> Call)> Listeners => _listeners;

    /// <summary>The argument each listener was wired with (a string, an int, or null for none), by listener index:
    /// a scripted press finds the button that passes a given argument.</summary>
    public IReadOnlyList<object?> Arguments => _arguments;

    public void AddListener(Component target, string operation)
    {
        var call = Operations.Find(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}'");
        _listeners.Add((target, operation, call));
        _arguments.Add(null);
    }

    public void AddListener(Component target, string operation, string argument)
    {
        var call = Operations.Find<string>(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}(string)'");
        _listeners.Add((target, operation, c => call(c, argument)));
        _arguments.Add(argument);
    }

    public void AddListener(Component target, string operation, int argument)
    {
        var call = Operations.Find<int>(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}(int)'");
        _listeners.Add((target, operation, c => call(c, argument)));
        _arguments.Add(argument);
    }

    /// <summary>Runs the wired operations, as a release over the button does.</summary>
    public void Click()
    {
        if (Log.ShowDebug) Log.Debug($"Pressed {Owner.Path}.");
        for (int i = 0; i < _listeners.Count; i++)
        {
            var (target, op, call) = _listeners[i];
            if (target.Owner.Destroyed) continue;
            Runtime.Guard(target, op, call);
        }
    }
}
