namespace TreatmentRoom.Engine;

/// <summary>
/// An emulated Android object: just enough of android.content.Intent and the player's activity for the share
/// button. On the desktop, starting a plain-text send intent copies its text to the running game's clipboard and
/// shows a notice there: the game makes these objects with <c>new</c>, so they find it as <see cref="Runtime.Current"/>,
/// which the game is while it runs a frame on this thread.
/// Classes, fields and methods that are not emulated throw a <see cref="NotSupportedException"/> naming them.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    internal const string IntentClass = "android.content.Intent";
    internal const string PlayerClass = "com.unity3d.player.UnityPlayer";
    internal const string ActivityClass = "com.unity3d.player.UnityPlayerActivity";
    internal const string ActionSend = "android.intent.action.SEND";
    internal const string ExtraText = "android.intent.extra.TEXT";
    /// <summary>What a share says where no app can take it: its text is on the clipboard instead.</summary>
    public const string CopiedNotice = "Copied to clipboard";

    private readonly string _className;
    private readonly bool _isClass;
    /// <summary>
    /// Keys are case-sensitive. A null value may be stored and then reads the same as a missing
    /// key.
    /// </summary>
    private readonly Dictionary<string, string?> _extras = new(StringComparer.Ordinal);
    private string? _action;
    private string? _type;

    /// <summary>Creates an instance; only "android.content.Intent" without arguments is emulated.</summary>
    public AndroidJavaObject(string className, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (className != IntentClass)
            throw new NotSupportedException($"Android bridge: class '{className}' cannot be created on the desktop.");
        // A null array counts as no arguments.
        if (args is { Length: > 0 })
            throw new NotSupportedException(
                $"Android bridge: only the constructor of '{className}' without arguments is emulated, not one with {args.Length}.");
        _className = className;
    }

    /// <summary>
    /// The name is checked only for class objects; a caller passing false must supply a name that
    /// Invoke knows.
    /// </summary>
    private protected AndroidJavaObject(string className, bool isClass)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (isClass && className is not (IntentClass or PlayerClass))
            throw new NotSupportedException($"Android bridge: class '{className}' is not available on the desktop.");
        _className = className;
        _isClass = isClass;
    }

    /// <summary>Reads a static field of this object's class.</summary>
    public T GetStatic<T>(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        // Matching uses the class name alone, so an intent instance can read the Intent constants
        // too. Each read of currentActivity makes a new object, so don't compare activities by
        // reference.
        object value = (_className, fieldName) switch
        {
            (IntentClass, "ACTION_SEND") => ActionSend,
            (IntentClass, "EXTRA_TEXT") => ExtraText,
            (PlayerClass, "currentActivity") => new AndroidJavaObject(ActivityClass, isClass: false),
            _ => throw new NotSupportedException(
                $"Android bridge: static field '{_className}.{fieldName}' is not available on the desktop."),
        };
        // The field's type must fit T: GetStatic<string>("ACTION_SEND") works, while
        // GetStatic<int>("ACTION_SEND") throws.
        if (value is T typed)
            return typed;
        throw new InvalidCastException(
            $"Android bridge: static field '{_className}.{fieldName}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Calls a method, ignoring what it returns.</summary>
    public void Call(string methodName, params object[] args) => Invoke(methodName, args ?? [null!]);

    /// <summary>Calls a method and returns its result as <typeparamref name="T"/>.</summary>
    public T Call<T>(string methodName, params object[] args)
    {
        // C# passes a bare null as the params array itself, so it is turned into one null
        // argument: Call<AndroidJavaObject>("setType", null) clears the type.
        var result = Invoke(methodName, args ?? [null!]);
        if (result is T typed)
            return typed;
        // Null is a valid answer only from a getter and only if T can hold it. Before setAction,
        // Call<string>("getAction") gives null but Call<int>("getAction") throws.
        // Call<string>("startActivity", intent) also throws, though the share has already happened
        // by then.
        if (result == null && default(T) == null && ReturnsValue(methodName))
            return default!;
        throw new InvalidCastException(
            $"Android bridge: '{_className}.{methodName}' returns {(result == null ? "nothing" : result.GetType().Name)}, not a {typeof(T).Name}.");
    }

    /// <summary>Nothing is held on the desktop; this lets <c>using</c> blocks written for Android compile and run.</summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
    }

    public override string ToString() => _className;

    /// <summary>
    /// Keep this in step with Invoke: a new method that may return null as its value must be listed
    /// here, or Call&lt;T&gt; reports that it returns nothing.
    /// </summary>
    private static bool ReturnsValue(string methodName) => methodName is "getAction" or "getType" or "getStringExtra";

    private object? Invoke(string methodName, object[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        // A class object for Intent has the same name but no instance methods, so its calls fall
        // through to the exception at the end.
        if (!_isClass && _className == IntentClass)
        {
            switch (methodName, args.Length)
            {
                case ("setAction", 1):
                    _action = StringArgument(methodName, args, 0);
                    // Setters return the intent itself, so calls can be chained.
                    return this;
                case ("setType", 1):
                    _type = StringArgument(methodName, args, 0);
                    return this;
                case ("putExtra", 2):
                    _extras[StringArgument(methodName, args, 0) ?? ""] = StringArgument(methodName, args, 1);
                    return this;
                case ("getAction", 0):
                    return _action;
                case ("getType", 0):
                    return _type;
                case ("getStringExtra", 1):
                    return _extras.GetValueOrDefault(StringArgument(methodName, args, 0) ?? "");
            }
        }
        else if (!_isClass && _className == ActivityClass && methodName == "startActivity" && args.Length == 1)
        {
            // A class object for Intent is refused here as well as null and other types.
            if (args[0] is not AndroidJavaObject { _isClass: false, _className: IntentClass } intent)
                throw new ArgumentException(
                    $"Android bridge: '{_className}.startActivity' takes an {IntentClass}, not {Describe(args[0])}.");
            intent.Send();
            return null;
        }
        throw new NotSupportedException(
            $"Android bridge: method '{_className}.{methodName}' with {args.Length} argument(s) is not available on the desktop.");
    }

    private void Send()
    {
        // The action must match exactly, but the type ignores case, so "Text/Plain" passes. An
        // unset action or type fails.
        if (_action != ActionSend || !string.Equals(_type, "text/plain", StringComparison.OrdinalIgnoreCase))
            throw new NotSupportedException(
                $"Android bridge: only a {ActionSend} intent of type text/plain can be started on the desktop, " +
                $"not action '{_action}' with type '{_type}'.");
        // A missing or null text stops the share; an empty string is still copied.
        if (_extras.GetValueOrDefault(ExtraText) is not { } text)
            throw new InvalidOperationException($"Android bridge: the {ActionSend} intent has no {ExtraText} to share.");
        // This is the last check before anything changes, so a refused share leaves the clipboard
        // untouched.
        var services = Runtime.Current?.Services ?? throw new InvalidOperationException(
            "Android bridge: an activity can only be started by the running game, during its frame.");
        // Copying comes first, so no notice claims a copy if SetText throws.
        services.Clipboard.SetText(text);
        services.Notices.Show(CopiedNotice);
    }

    /// <summary>
    /// The caller must have checked the argument count, since the index is not checked here. Null
    /// passes through, and the message counts arguments from 1.
    /// </summary>
    private string? StringArgument(string methodName, object[] args, int index)
    {
        return args[index] switch
        {
            null => null,
            string s => s,
            var other => throw new ArgumentException(
                $"Android bridge: argument {index + 1} of '{_className}.{methodName}' must be a string, not {Describe(other)}."),
        };
    }

    private static string Describe(object? value) => value == null ? "null" : $"a {value.GetType().Name}";
}
