using System.Diagnostics.CodeAnalysis;

namespace TreatmentRoom.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the On* callbacks; every call is guarded,
/// so an exception is logged once and the frame goes on.
/// </summary>
[DynamicallyAccessedMembers(Component.Reflected)]
public abstract class Component
{
    /// <summary>What scene files and the engine reach by reflection on a component class (making it, setting
    /// its fields, finding its operations and callbacks): a trimmed build keeps them on every subclass.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Why reflection on a type taken from a table of component classes, or on their base classes, is safe
    /// where the analysis cannot follow the type there.</summary>
    internal const string ReflectedOnEveryClass =
        "Only component classes reach here, and the annotation on Component keeps these members on each of them and on their base classes, which are components too.";

    private bool _enabled = true;

    /// <summary>The scene object that carries this component.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The component's own switch, apart from its object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is null || !Owner.ActiveInHierarchy || Owner.Destroyed) return;
            if (value) Runtime.EnableComponent(this);
            else Runtime.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Owner is { ActiveInHierarchy: true, Destroyed: false };

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int LoadOrder;

    public Runtime Runtime => Owner.Runtime;
    protected PreferenceStore Prefs => Runtime.Prefs;
    protected Analytics Analytics => Runtime.Analytics;
    protected AppInfo App => Runtime.App;
    protected DebugLog Log => Runtime.Log;
    protected Input Input => Runtime.Input;
    protected GameTime GameTime => Runtime.Time;

    /// <summary>Schedules one of this component's own operations after <paramref name="delay"/> seconds of scaled game time.</summary>
    protected void Invoke(string operation, float delay) => Runtime.DelayedCalls.Schedule(this, operation, delay, realTime: false);

    /// <summary>Schedules an operation after <paramref name="delay"/> seconds of unscaled (real) time.</summary>
    protected void InvokeRealtime(string operation, float delay) => Runtime.DelayedCalls.Schedule(this, operation, delay, realTime: true);

    protected void LoadScene(string name) => Runtime.LoadScene(name);
    protected string SceneName => Runtime.SceneName;
    protected T? FindObjectOfType<T>() where T : Component => Runtime.FindObjectOfType<T>();
    protected void Destroy(SceneObject obj) => Runtime.Destroy(obj);
    protected void DontDestroyOnLoad(SceneObject obj) => obj.KeepOnSceneLoad = true;

    protected virtual void OnAwake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnPointerDown() { }
    protected virtual void OnPointerUp() { }
    protected virtual void OnTriggerEnter(Collider2D other) { }
    protected virtual void OnTriggerExit(Collider2D other) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }

    // The engine calls the callbacks through these, so a friend assembly overrides them as any game does.
    internal void CallOnAwake() => OnAwake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnStart() => OnStart();
    internal void CallOnUpdate() => OnUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnPointerDown() => OnPointerDown();
    internal void CallOnPointerUp() => OnPointerUp();
    internal void CallOnTriggerEnter(Collider2D other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider2D other) => OnTriggerExit(other);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    public override string ToString() => $"{GetType().Name} on '{Owner?.Path}'";
}
