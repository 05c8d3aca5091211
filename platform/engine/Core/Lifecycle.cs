namespace TreatmentRoom.Engine;

/// <summary>
/// The components' callbacks as objects come and go: awake once, when first active in the
/// hierarchy; enable each time they become active (inside the call that activated them, children
/// with them); start once before the first update; disable and destroy. Every callback runs
/// through the runtime's guard.
/// </summary>
internal sealed class Lifecycle(Runtime runtime)
{
    private static readonly Action<Component> CallAwake = static c => c.CallOnAwake();
    private static readonly Action<Component> CallEnable = static c => c.CallOnEnable();
    private static readonly Action<Component> CallStart = static c => c.CallOnStart();
    private static readonly Action<Component> CallDisable = static c => c.CallOnDisable();
    private static readonly Action<Component> CallDestroy = static c => c.CallOnDestroy();

    /// <summary>Brings freshly built objects to life: every awake first, then every activation, in load order.</summary>
    public void StartObjects(List<SceneObject> built)
    {
        foreach (var o in built) o.Live = true;
        foreach (var o in built)
            if (o.ActiveInHierarchy)
                for (int i = 0; i < o.Components.Count && o.ActiveInHierarchy; i++) Wake(o.Components[i]);
        foreach (var o in built)
            if (o.ActiveInHierarchy)
                for (int i = 0; i < o.Components.Count; i++) EnableIfDue(o.Components[i]);
    }

    /// <summary>A component just added: on an object that is already live and active, it wakes and enables at once.</summary>
    public void Added(Component c)
    {
        if (!c.Owner.Live || !c.Owner.ActiveInHierarchy) return;
        Wake(c);
        EnableIfDue(c);
    }

    public void Activate(SceneObject obj)
    {
        if (!obj.Live) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A callback may switch the object off again; the rest then stays as it is until the next activation.
            if (!obj.ActiveInHierarchy) return;
            Wake(components[i]);
            EnableIfDue(components[i]);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            var child = children[i];
            int version = obj.ChildVersion;
            if (child.ActiveSelf) Activate(child);
            // Callbacks added or removed children: walk them again; the ones already enabled are skipped.
            if (obj.ChildVersion != version) i = -1;
        }
    }

    public void Deactivate(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A disable callback that switched the object back on has enabled it again; leave it so.
            if (obj.ActiveInHierarchy) return;
            DisableComponent(components[i]);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (obj.ActiveInHierarchy) return;
            var child = children[i];
            int version = obj.ChildVersion;
            if (child.ActiveSelf) Deactivate(child);
            if (obj.ChildVersion != version) i = -1;
        }
    }

    public void EnableComponent(Component c)
    {
        if (!c.Owner.Live) return;
        Wake(c);
        EnableIfDue(c);
    }

    public void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        runtime.Guard(c, "OnDisable", CallDisable);
    }

    /// <summary>Start for every active component that has not started, in load order.</summary>
    public void StartPending(List<Component> components)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            runtime.Guard(c, "OnStart", CallStart);
        }
    }

    /// <summary>Destroys an object and its children now: disable (if it was active) and destroy callbacks run, pending calls are dropped.</summary>
    public void Destroy(SceneObject obj)
    {
        bool wasActive = obj.Live && obj.ActiveInHierarchy;
        MarkDestroying(obj);
        if (wasActive) Deactivate(obj);
        DestroyTree(obj);
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.Destroying = true;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroying(children[i]);
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.Destroying = true;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken) runtime.Guard(c, "OnDestroy", CallDestroy);
            runtime.Forget(c);
        }
        // Children made by the destroy callbacks above go with their parent too.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i]);
        obj.Destroyed = true;
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        runtime.Guard(c, "OnAwake", CallAwake);
    }

    private void EnableIfDue(Component c)
    {
        if (c.EnabledCalled || !c.IsActiveAndEnabled) return;
        c.EnabledCalled = true;
        runtime.Guard(c, "OnEnable", CallEnable);
    }
}
