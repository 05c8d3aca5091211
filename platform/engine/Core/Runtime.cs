using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// The running game: the loaded scene, its objects and components, the clocks, input and services,
/// and the frame loop. One tick is one frame, always in this order:
/// 1 input snapshot; 2 events queued for the main thread; 3 physics step with trigger entry/exit from
/// the poses objects have now; 4 start for components that have not started, so none receives input
/// before its start; 5 pointer presses/releases on colliders and UI clicks (and Escape), then start
/// for the components that input switched on; 6 frame updates in load order; 7 delayed calls and
/// real-time waits that are due; 8 animation clips advance and fire their events; 9 end of frame:
/// a requested scene load, then the store commits this frame's writes. Drawing (10) is the host's,
/// from <see cref="Draw"/>.
/// </summary>
/// <remarks>
/// <para>The engine in brief. A run (a <see cref="GameSession"/>, which the desktop window and the
/// headless runner reach through <see cref="GameLoop"/>) makes one Runtime over the
/// <see cref="GameServices"/> and a <see cref="SceneCatalogue"/> of scene files, loads the first scene
/// with <see cref="LoadSceneNow"/>, then per frame the host feeds <see cref="Input"/>, the loop calls
/// <see cref="Tick"/> with the frame's seconds and the host has the picture drawn into a reused
/// <see cref="DrawList"/> (<see cref="Draw"/>). Nothing here knows about a window.</para>
/// <para>A scene is a tree of <see cref="SceneObject"/>s carrying <see cref="Component"/>s. The game's
/// behaviour lives in components overriding the On* callbacks. At a scene load every active component
/// wakes before any is enabled, so single instances register before anyone calls them; an object
/// switched on later wakes and enables inside the SetActive call, children with it. Start runs once
/// before a component's first update. Destroying runs disable and destroy callbacks at once; the
/// object then reads as not existing (<see cref="SceneObjectExtensions.Exists(SceneObject?)"/>).</para>
/// <para>Every callback, button handler, delayed call, animation event and main-thread event runs
/// through <see cref="Guard(Component, string, Action{Component})"/>: a throw is logged once per
/// component, operation and exception type, and the frame goes on.</para>
/// <para>Around the core: <see cref="DelayedCalls"/> (operations by name on scaled or real time),
/// <see cref="Physics2D"/> (triggers by our own geometry, falling bodies by Aether),
/// <see cref="UiSystem"/> (the pointer reaches the UI before world colliders), Animation and
/// Animator (clips from scenes/clips), AudioSource over the host's <see cref="IAudioBackend"/>.
/// Steady-state frames allocate nothing: the per-frame paths use lists and cached delegates only.</para>
/// </remarks>
public sealed class Runtime : IDisposable
{
    private static readonly Action<Component> CallUpdate = static c => c.CallOnUpdate();
    private static readonly Action<Component> CallFocusOn = static c => c.CallOnApplicationFocus(true);
    private static readonly Action<Component> CallFocusOff = static c => c.CallOnApplicationFocus(false);
    private static readonly Action<Component> CallPauseOn = static c => c.CallOnApplicationPause(true);
    private static readonly Action<Component> CallPauseOff = static c => c.CallOnApplicationPause(false);
    private static readonly ConcurrentDictionary<Type, bool> Updates = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    // The components whose class has a frame update, in load order: most (sprites, colliders, UI) have none.
    private readonly List<Component> _updating = new();
    private readonly List<IAnimated> _animated = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Camera> _cameras = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly HashSet<(Component? Component, string Operation, Type Error)> _reported = new();
    private readonly DrawListBuilder _drawBuilder;
    private readonly Lifecycle _lifecycle;
    private string? _pendingScene;
    private int _loadOrder;
    private bool _needsCompaction;
    private bool _ticking;
    private const int MaxUnloadPasses = 16;

    /// <param name="artFolder">The game's art, which sprites without a size of their own take theirs from.</param>
    internal Runtime(GameServices services, SceneCatalogue scenes, string artFolder)
    {
        _lifecycle = new Lifecycle(this);
        Services = services;
        Scenes = scenes;
        Types = scenes.Types;
        DelayedCalls = new DelayedCalls(this);
        Physics = new Physics2D(this);
        Ui = new UiSystem(this);
        _drawBuilder = new DrawListBuilder(this);
        Screen = new Screen(this);
        ArtSizes = new ArtSizes(artFolder);
        Mix = new AudioMix(this);
    }

    public GameServices Services { get; }

    [ThreadStatic] private static Runtime? s_current;

    /// <summary>The game running a frame, a scene load or a focus change on this thread, or null. Objects the
    /// game makes with <c>new</c>, outside any scene (the emulated Android classes), reach its services here.</summary>
    internal static Runtime? Current => s_current;

    /// <summary>Makes this game the current one on this thread until the returned scope ends.</summary>
    internal CurrentScope Enter()
    {
        var previous = s_current;
        s_current = this;
        return new CurrentScope(previous);
    }

    internal readonly struct CurrentScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => s_current = previous;
    }
    public SceneCatalogue Scenes { get; }
    internal ComponentTypes Types { get; }
    public GameTime Time { get; } = new();
    public Input Input { get; } = new();
    public GameRandom Random { get; } = new();
    public DelayedCalls DelayedCalls { get; }
    public Physics2D Physics { get; }
    public UiSystem Ui { get; }
    public IAudioBackend Audio
    {
        get => _audio;
        internal set
        {
            _audio = value;
            if (Mix.Held) value.Hold(true);
        }
    }

    private IAudioBackend _audio = NullAudio.Instance;

    public AudioMix Mix { get; }
    public Screen Screen { get; }
    internal ArtSizes ArtSizes { get; }

    /// <summary>The camera the world is drawn through: the first active one tagged "MainCamera", else the first active one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Owner.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    internal IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Changes whenever a sprite comes, goes or changes its order, so the drawing order is sorted again only then.</summary>
    internal int SpriteVersion { get; private set; }

    internal void SpritesChanged() => SpriteVersion++;

    /// <summary>The languages and the one texts are shown in; English only until the host loads the game's tables.</summary>
    public Translations Language { get; set; } = Translations.EnglishOnly();

    public PreferenceStore Prefs => Services.Prefs;
    public Analytics Analytics => Services.Analytics;
    public AppInfo App => Services.App;
    public DebugLog Log => Services.Log;

    /// <summary>Name of the scene now loaded (empty before the first load).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>True while the old scene's objects are being destroyed by a scene load.</summary>
    internal bool UnloadingScene { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component, in load order.</summary>
    public IEnumerable<Component> Components
    {
        get
        {
            foreach (var c in _components)
                if (!c.Owner.Destroyed) yield return c;
        }
    }

    // ---- scenes ----

    /// <summary>Why the last scene requested could not be loaded (the current scene stayed), or null when none failed.</summary>
    public string? SceneLoadError { get; private set; }

    /// <summary>Requests a scene by catalogue name; it replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingScene = name ?? "";

    /// <summary>Loads a scene at once (the first scene of a run, and tests). Returns false when it could not be loaded.</summary>
    internal bool LoadSceneNow(string name)
    {
        using var current = Enter();
        _pendingScene = null;
        if (!Scenes.TryGet(name, out var definition, out var problems))
        {
            if (problems.Count == 0)
                Log.Error(SceneLoadError = $"Scene '{name}' is not in the scene catalogue; staying in '{SceneName}'.");
            else
            {
                SceneLoadError = $"Scene '{name}' cannot be loaded: {problems[0]}";
                foreach (var p in problems) Log.Error(p);
            }
            return false;
        }
        Unload();
        var built = SceneBuilder.Build(this, definition);
        SceneName = name;
        _lifecycle.StartObjects(built);
        if (Log.ShowDebug) Log.Debug($"Scene {name} loaded.");
        Mix.SceneLoaded();
        if (_needsCompaction && !_ticking) Compact();
        return true;
    }

    private void Unload()
    {
        UnloadingScene = true;
        try
        {
            // Destroy callbacks may create or destroy roots of their own; passes repeat until only kept roots are left.
            for (int pass = 0; pass < MaxUnloadPasses; pass++)
            {
                bool destroyed = false;
                for (int i = _roots.Count - 1; i >= 0; i--)
                {
                    if (i >= _roots.Count || _roots[i].KeepOnSceneLoad) continue;
                    Destroy(_roots[i]);
                    destroyed = true;
                }
                if (!destroyed) break;
            }
        }
        finally { UnloadingScene = false; }
        Ui.Reset();
        _reported.RemoveWhere(static key => key.Component is { Owner.Destroyed: true });
    }

    // ---- objects ----

    /// <summary>Creates an object at run time (active, alive at once).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = NewObject(name, parent);
        o.Live = true;
        return o;
    }

    internal SceneObject NewObject(string name, SceneObject? parent)
    {
        var o = new SceneObject(this, name, parent);
        if (parent is null) _roots.Add(o);
        return o;
    }

    /// <summary>An object of the loaded scene by its full path ("Canvas/Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        var span = path.AsSpan();
        int slash = span.IndexOf('/');
        var first = slash < 0 ? span : span[..slash];
        foreach (var root in _roots)
        {
            if (root.Destroyed || !first.SequenceEqual(root.Name)) continue;
            var found = slash < 0 ? root : root.FindChild(span[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of a class in load order, active or not.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var c in _components)
            if (c is T t && !c.Owner.Destroyed) return t;
        return null;
    }

    /// <summary>Destroys an object and its children now: disable and destroy callbacks run, pending calls are dropped.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed || obj.Destroying) return;
        _lifecycle.Destroy(obj);
        if (obj.Parent is null) _roots.Remove(obj);
        obj.Detach();
        _needsCompaction = true;
    }

    private static bool HasUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t) =>
        t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);

    internal void Register(Component c)
    {
        c.LoadOrder = _loadOrder++;
        _components.Add(c);
        var type = c.GetType();
        if (!Updates.TryGetValue(type, out bool updates)) Updates[type] = updates = HasUpdate(type);
        if (updates) _updating.Add(c);
        if (c is IAnimated a) _animated.Add(a);
        if (c is SpriteRenderer s)
        {
            _sprites.Add(s);
            SpritesChanged();
        }
        if (c is Camera cam) _cameras.Add(cam);
        if (c is Canvas canvas) Ui.Track(canvas);
        Physics.Track(c);
        _lifecycle.Added(c);
    }

    // The frame's own lists (components, animated, sprites, cameras) lose destroyed entries at compaction,
    // never while a frame may be walking them.
    internal void Forget(Component c)
    {
        DelayedCalls.CancelAll(c);
        if (c is Canvas canvas) Ui.Forget(canvas);
        Physics.Forget(c);
    }

    internal void Activate(SceneObject obj) => _lifecycle.Activate(obj);
    internal void Deactivate(SceneObject obj) => _lifecycle.Deactivate(obj);
    internal void EnableComponent(Component c) => _lifecycle.EnableComponent(c);
    internal void DisableComponent(Component c) => _lifecycle.DisableComponent(c);

    // ---- frame ----

    /// <summary>Queues work for the main thread (ad SDK events); it runs at the start of a later frame.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    /// <summary>Runs one frame of <paramref name="realDelta"/> unscaled seconds.</summary>
    internal void Tick(float realDelta)
    {
        using var current = Enter();
        _ticking = true;
        try { RunFrame(realDelta); }
        finally { _ticking = false; }
    }

    private void RunFrame(float realDelta)
    {
        Time.Advance(realDelta);
        DelayedCalls.BeginFrame();
        Input.BeginFrame(Time.UnscaledDeltaTime);

        int queued = _mainThread.Count;
        while (queued-- > 0 && _mainThread.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Report(action.Target as Component, "main-thread event " + action.Method.Name, ex); }
        }
        try { App.ReportFailedLinks(); }
        catch (Exception ex) { Report(null, "failed link notice", ex); }

        Physics.Step(Time.DeltaTime);
        // A component never receives input before its start: one that a pause key would reach on a
        // scene's first frame must not undo the pause when it starts afterwards.
        _lifecycle.StartPending(_components);
        Ui.ProcessPointer();
        // Objects switched on by this frame's input start before their first update, in this frame.
        _lifecycle.StartPending(_components);

        int count = _updating.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updating[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "OnUpdate", CallUpdate);
        }

        DelayedCalls.RunDue();

        for (int i = 0; i < _animated.Count; i++)
        {
            var a = _animated[i];
            if (a is Component c && c.IsActiveAndEnabled)
            {
                try { a.Advance(Time.DeltaTime, Time.UnscaledDeltaTime); }
                catch (Exception ex) { Report(c, "animation", ex); }
            }
        }

        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            // The screen changes under the finger that may have asked for it (a run's first scene has no
            // screen before it, so a press on it is never the second tap of one made elsewhere).
            if (LoadSceneNow(next)) Input.HoldPresses();
        }
        if (_needsCompaction) Compact();
        Prefs.Commit();
    }

    /// <summary>Fills <paramref name="list"/> with this frame's picture, in design pixels (y down), back to front.</summary>
    internal void Draw(DrawList list)
    {
        DrawBuild = ++_drawBuilds == 0 ? ++_drawBuilds : _drawBuilds;
        try { _drawBuilder.Build(list); }
        finally { DrawBuild = 0; }
    }

    /// <summary>Numbers the draw list being built (0 outside a build): what is derived during one build holds for all of it.</summary>
    internal int DrawBuild { get; private set; }
    private int _drawBuilds;

    private void Compact()
    {
        _needsCompaction = false;
        _components.RemoveAll(static c => c.Owner.Destroyed);
        _updating.RemoveAll(static c => c.Owner.Destroyed);
        _animated.RemoveAll(static a => ((Component)a).Owner.Destroyed);
        if (_sprites.RemoveAll(static s => s.Owner.Destroyed) > 0) SpritesChanged();
        _cameras.RemoveAll(static c => c.Owner.Destroyed);
    }

    /// <summary>The window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        bool had = HasFocus;
        _windowFocused = focused;
        FocusChanged(had);
    }

    /// <summary>Something above the game owns the screen and the input (a full-screen ad) or has let them go:
    /// meanwhile the app has no focus, whatever the window does, as on a phone.</summary>
    public void SetCovered(bool covered)
    {
        bool had = HasFocus;
        _covered = covered;
        FocusChanged(had);
    }

    /// <summary>Whether the app has focus now: its window has it and nothing covers the game. Components hear of
    /// every change through OnApplicationFocus.</summary>
    public bool HasFocus => _windowFocused && !_covered;

    private bool _windowFocused = true, _covered, _background;

    private void FocusChanged(bool had)
    {
        Mix.SetHeld(!HasFocus || _background);
        if (HasFocus == had) return;
        using var current = Enter();
        Broadcast(HasFocus ? CallFocusOn : CallFocusOff, "OnApplicationFocus");
    }

    /// <summary>The app went to the background (or came back); going there, the store is committed after the components have had their say.</summary>
    internal void SetBackground(bool background)
    {
        _background = background;
        Mix.SetHeld(!HasFocus || _background);
        using var current = Enter();
        Broadcast(background ? CallPauseOn : CallPauseOff, "OnApplicationPause");
        if (background) Prefs.Commit();
    }

    private void Broadcast(Action<Component> call, string name)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
            if (_components[i].IsActiveAndEnabled) Guard(_components[i], name, call);
    }

    // ---- guard ----

    /// <summary>Runs a callback; an exception is logged once as an error and the frame goes on.</summary>
    public void Guard(Component c, string operation, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Report(c, operation, ex); }
    }

    public void Guard(Component? c, string operation, Action call)
    {
        try { call(); }
        catch (Exception ex) { Report(c, operation, ex); }
    }

    internal void Guard<T>(Component c, string operation, Action<Component, T> call, T argument)
    {
        try { call(c, argument); }
        catch (Exception ex) { Report(c, operation, ex); }
    }

    internal void Report(Component? c, string operation, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        // Keyed without the message: a fault that repeats every frame often names a changing value.
        if (!_reported.Add((c, operation, ex.GetType()))) return;
        var where = c is null ? operation : $"{c.GetType().Name}.{operation} on '{c.Owner.Path}'";
        var at = ex.StackTrace?.Split('\n', 2)[0].Trim();
        Log.Error($"{ex.GetType().Name} in {where}: {ex.Message}{(at is null ? "" : " (" + at + ")")}");
    }

    /// <summary>True once the run has ended: what it held (objects, components) belongs to no running game.</summary>
    public bool Disposed { get; private set; }

    public void Dispose()
    {
        Disposed = true;
        Prefs.Commit();
        Services.Dispose();
    }
}
