/*
 * Specifies when components get their awake, enable, start, update, disable and destroy callbacks,
 * and when an object counts as active. Most tests load the shared Tree or build objects by hand,
 * clear the log of the setup calls, perform one change and compare the full list of recorded
 * calls, so a missing, extra or misplaced callback fails. Activation, enabling and destruction act
 * inside the call that requests them, while start and update wait for a tick. The later tests
 * change the tree from within callbacks, while the engine is still walking it.
 */
namespace TreatmentRoom.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Covers each starting state: A and B are active, C is off with D on beneath it, E is off
    /// itself as well as through C, and F is an active object whose component is disabled.
    /// Recorders log the object's name and not its path, so A/B appears as "B".
    /// </summary>
    private const string Tree = """
        { "objects": [
          { "path": "A", "components": [ { "type": "Recorder" } ] },
          { "path": "A/B", "components": [ { "type": "Recorder" } ] },
          { "path": "C", "active": false, "components": [ { "type": "Recorder" } ] },
          { "path": "C/D", "components": [ { "type": "Recorder" } ] },
          { "path": "C/E", "active": false, "components": [ { "type": "Recorder" } ] },
          { "path": "F", "components": [ { "type": "Recorder", "enabled": false } ] }
        ] }
        """;

    /// <summary>
    /// F wakes although its component is disabled, because waking depends on the object; enabling
    /// needs both. Nothing under C is called.
    /// </summary>
    [Fact]
    public void Scene_load_wakes_every_active_component_before_enabling_any()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);

        Assert.Equal(["A.Awake", "B.Awake", "F.Awake", "A.Enable", "B.Enable"], rig.Calls);
    }

    /// <summary>
    /// User comes first in the file, yet its enable needs what Manager registers in awake. That
    /// works only because loading finishes all the waking before it enables anything.
    /// </summary>
    [Fact]
    public void Singles_registered_in_awake_are_there_for_an_earlier_object_enabling()
    {
        using var rig = new EngineRig();
        rig.Load("Single", """
            { "objects": [
              { "path": "User", "components": [ { "type": "RegistrantUser" } ] },
              { "path": "Manager", "components": [ { "type": "Registrant" } ] }
            ] }
            """);

        Assert.Equal(["sees registered: True"], rig.Calls);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_updates_follow_load_order()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        // Created after the load, so it comes last in the order. Its awake and enable have already
        // run by the time the log is cleared.
        var late = rig.Runtime.CreateObject("Late");
        late.Add(new Recorder());
        rig.ClearCalls();

        rig.Tick(2);

        Assert.Equal([
            "A.Start", "B.Start", "Late.Start", "A.Update", "B.Update", "Late.Update",
            "A.Update", "B.Update", "Late.Update",
        ], rig.Calls);
    }

    /// <summary>
    /// Unlike a scene load, a later activation completes awake and enable for one component before
    /// going on to the next, parent before child. E stays asleep because it is switched off itself.
    /// </summary>
    [Fact]
    public void First_activation_wakes_and_enables_inside_SetActive_for_active_children_too()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        rig.Tick();
        rig.ClearCalls();

        rig.Object("C").SetActive(true);

        Assert.Equal(["C.Awake", "C.Enable", "D.Awake", "D.Enable"], rig.Calls);
        Assert.False(rig.Object("C/E").ActiveInHierarchy);

        rig.ClearCalls();
        rig.Tick();
        // The newcomers start first, then the updates run in load order, with C and D behind A and
        // B.
        Assert.Equal(["C.Start", "D.Start", "A.Update", "B.Update", "C.Update", "D.Update"], rig.Calls);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_without_waking_again()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        rig.Object("C").SetActive(true);
        rig.Tick();
        rig.ClearCalls();

        rig.Object("C").SetActive(false);
        Assert.Equal(["C.Disable", "D.Disable"], rig.Calls);
        rig.Tick();
        // The log was not cleared after the deactivation, so the list also shows that C and D got
        // no update in this tick.
        Assert.Equal(["C.Disable", "D.Disable", "A.Update", "B.Update"], rig.Calls);

        rig.ClearCalls();
        rig.Object("C").SetActive(true);
        rig.Tick();
        // Neither Awake nor Start appears again: both belong to the component's first activation
        // only.
        Assert.Equal(["C.Enable", "D.Enable", "A.Update", "B.Update", "C.Update", "D.Update"], rig.Calls);
    }

    [Fact]
    public void An_object_is_active_in_the_hierarchy_only_while_every_parent_is()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        var c = rig.Object("C");
        var e = rig.Object("C/E");
        rig.ClearCalls();

        // Sets only E's own flag. With C still off nothing may be called; the wake comes when C is
        // switched on below.
        e.SetActive(true);
        Assert.True(e.ActiveSelf);
        Assert.False(e.ActiveInHierarchy);
        Assert.Empty(rig.Calls);

        c.SetActive(true);
        Assert.True(e.ActiveInHierarchy);
        Assert.Contains("E.Awake", rig.Calls);
        Assert.Contains("E.Enable", rig.Calls);

        // Switching off a parent leaves the child's own flag alone, so B still says ActiveSelf
        // while it is inactive in the hierarchy.
        rig.Object("A").SetActive(false);
        Assert.False(rig.Object("A/B").ActiveInHierarchy);
        Assert.True(rig.Object("A/B").ActiveSelf);
    }

    // Applied in sequence to Root/Mid/Leaf/Tip and Root/Side → the objects then active in the hierarchy.
    private static readonly (string Change, Action<Runtime> Apply, string Active)[] Switches =
    [
        ("mid off", r => r.Find("Root/Mid")!.SetActive(false), "Root Side"),
        ("leaf off under the inactive mid", r => r.Find("Root/Mid/Leaf")!.SetActive(false), "Root Side"),
        ("mid on, leaf still off", r => r.Find("Root/Mid")!.SetActive(true), "Root Mid Side"),
        ("leaf on", r => r.Find("Root/Mid/Leaf")!.SetActive(true), "Root Mid Leaf Tip Side"),
        ("root off", r => r.Find("Root")!.SetActive(false), ""),
        ("tip off under the inactive root", r => r.Find("Root/Mid/Leaf/Tip")!.SetActive(false), ""),
        ("root on", r => r.Find("Root")!.SetActive(true), "Root Mid Leaf Side"),
        ("a child made under the inactive tip", r => r.CreateObject("New", r.Find("Root/Mid/Leaf/Tip")), "Root Mid Leaf Side"),
        ("tip on", r => r.Find("Root/Mid/Leaf/Tip")!.SetActive(true), "Root Mid Leaf Tip New Side"),
        ("leaf destroyed", r => r.Destroy(r.Find("Root/Mid/Leaf")!), "Root Mid Side"),
    ];

    /// <summary>
    /// The switches build on each other, so their order matters: each expected list assumes all the
    /// changes before it. For example, "root on" leaves out Tip because it was switched off while
    /// Root was inactive.
    /// </summary>
    [Fact]
    public void Active_in_the_hierarchy_follows_every_switch_destruction_and_new_child_down_the_tree()
    {
        using var rig = new EngineRig();
        rig.Load("Deep", """
            { "objects": [ { "path": "Root" }, { "path": "Root/Mid" }, { "path": "Root/Mid/Leaf" }, { "path": "Root/Mid/Leaf/Tip" }, { "path": "Root/Side" } ] }
            """);
        var root = rig.Object("Root");
        var all = new List<SceneObject>();
        // Walks depth first, parent before children, which is the order of names in the expected
        // strings.
        void Collect(SceneObject o) { all.Add(o); foreach (var c in o.Children) Collect(c); }

        foreach (var (change, apply, active) in Switches)
        {
            all.Clear();
            Collect(root);
            // Taken before the change so that destroyed objects are still examined. After Leaf is
            // destroyed it can no longer be reached from Root, but Leaf, Tip and New must all
            // report inactive.
            var seen = all.ToList();
            apply(rig.Runtime);
            Collect(root);
            // Objects present both before and after the change are in both lists; Distinct keeps
            // each name from appearing twice.
            var now = string.Join(" ", seen.Concat(all).Distinct().Where(o => o.ActiveInHierarchy).Select(o => o.Name));
            Assert.True(active == now, $"after {change}: {now}");
        }
    }

    [Fact]
    public void Frame_updates_reach_inherited_updates_in_load_order_among_components_without_one_and_late_ones_from_the_next_frame()
    {
        using var rig = new EngineRig();
        var runtime = rig.Runtime;
        // Its update comes from a base class, so this checks that inherited overrides are found as
        // well.
        runtime.CreateObject("First").Add(new InheritedTicking());
        var second = runtime.CreateObject("Second");
        second.Add(new SpriteRenderer { Art = "a.svg" });
        second.Add(new Recorder());
        var fourth = runtime.CreateObject("Fourth");
        fourth.Add(new BoxCollider2D());
        // The null check makes this happen once, in the first frame. The new recorder wakes and
        // enables at once but gets no update in that frame; its Start comes ahead of the second
        // frame's updates.
        runtime.CreateObject("Third").Add(new Hook { Update = _ => { if (fourth.Get<Recorder>() is null) fourth.Add(new Recorder()); } });
        rig.ClearCalls();

        rig.Tick(2);

        Assert.Equal([
            "Second.Start", "First.Update", "Second.Update", "Fourth.Awake", "Fourth.Enable",
            "Fourth.Start", "First.Update", "Second.Update", "Fourth.Update",
        ], rig.Calls);
    }

    [Fact]
    public void A_disabled_component_gets_no_enable_start_or_update_until_it_is_enabled()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        var f = rig.Get<Recorder>("F");
        rig.Tick(2);
        // Two ticks leave F with nothing but its Awake, so a disabled component's start is
        // postponed rather than used up.
        Assert.DoesNotContain(rig.Calls, c => c.StartsWith("F.") && c != "F.Awake");
        Assert.False(f.IsActiveAndEnabled);

        rig.ClearCalls();
        // The setter itself runs OnEnable, as the log shows before any tick. Start and the first
        // update follow in the tick below.
        f.Enabled = true;
        Assert.Equal(["F.Enable"], rig.Calls);
        rig.Tick();
        Assert.Equal(["F.Enable", "F.Start", "F.Update"], rig.Calls.Where(c => c.StartsWith("F.")));

        rig.ClearCalls();
        f.Enabled = false;
        rig.Tick();
        Assert.Equal(["F.Disable"], rig.Calls.Where(c => c.StartsWith("F.")));
    }

    [Fact]
    public void Switching_a_component_on_while_its_object_is_inactive_waits_for_the_object()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        var f = rig.Get<Recorder>("F");
        // F woke when the scene loaded, so only its enable is outstanding once both the object and
        // the component are on.
        rig.Object("F").SetActive(false);
        rig.ClearCalls();

        f.Enabled = true;
        Assert.Empty(rig.Calls);

        rig.Object("F").SetActive(true);
        Assert.Equal(["F.Enable"], rig.Calls);
    }

    [Fact]
    public void A_component_added_to_an_active_object_at_run_time_wakes_and_enables_at_once()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        rig.ClearCalls();

        // Label replaces the object's name in the log, which tells this recorder apart from the
        // one already on A.
        rig.Object("A").Add(new Recorder { Label = "Added" });
        Assert.Equal(["Added.Awake", "Added.Enable"], rig.Calls);

        rig.ClearCalls();
        rig.Object("C").Add(new Recorder { Label = "Asleep" });
        Assert.Empty(rig.Calls);
        rig.Object("C").SetActive(true);
        // An object's own components go in the order they were added, all of them before its
        // children: C's two recorders precede D.
        Assert.Equal(["C.Awake", "C.Enable", "Asleep.Awake", "Asleep.Enable", "D.Awake", "D.Enable"], rig.Calls);
    }

    [Fact]
    public void Destroying_disables_then_destroys_the_object_and_its_children_and_drops_their_calls()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        rig.Object("C").SetActive(true);
        // Leaves a call waiting on a child, so that destroying the parent has something to drop;
        // PendingCount must read 0 afterwards.
        rig.Get<Recorder>("C/D").Later(nameof(Recorder.Ping), 0.1f);
        // References are taken before the destruction, since Find no longer returns these objects
        // afterwards.
        var c = rig.Object("C");
        var d = rig.Get<Recorder>("C/D");
        rig.Tick();
        rig.ClearCalls();

        rig.Runtime.Destroy(c);

        Assert.Equal(["C.Disable", "D.Disable"], rig.Calls.Take(2));
        // The whole subtree is disabled before anything in it is destroyed. Sorting the two
        // destroy calls leaves their mutual order open.
        Assert.Equal(["C.Destroy", "D.Destroy"], rig.Calls.Skip(2).Order());
        Assert.Equal(4, rig.Calls.Count);
        Assert.False(c.Exists());
        Assert.False(d.Exists());
        Assert.True(rig.Object("A").Exists());
        Assert.Null(rig.Runtime.Find("C"));
        Assert.Null(rig.Runtime.Find("C/D"));
        Assert.Equal(0, rig.Runtime.DelayedCalls.PendingCount);

        rig.ClearCalls();
        rig.Tick(20);
        Assert.DoesNotContain(rig.Calls, x => x.StartsWith("C.") || x.StartsWith("D."));
    }

    /// <summary>
    /// C has been inactive since the load, so its subtree never woke. Without an awake there is no
    /// matching disable or destroy.
    /// </summary>
    [Fact]
    public void Destroying_an_object_that_never_woke_calls_nothing_on_it()
    {
        using var rig = new EngineRig();
        rig.Load("Tree", Tree);
        rig.ClearCalls();

        rig.Runtime.Destroy(rig.Object("C"));

        Assert.Empty(rig.Calls);
    }

    /// <summary>
    /// Killer is first in the order and removes Victim during frame 1, after both recorders have
    /// started. Victim's update must be dropped from the pass already under way, while Witness,
    /// which follows it, keeps its own.
    /// </summary>
    [Fact]
    public void An_object_destroyed_by_an_earlier_update_gets_no_update_that_frame()
    {
        using var rig = new EngineRig();
        rig.Runtime.CreateObject("Killer").Add(new Hook
        {
            Update = h => { if (h.Runtime.Find("Victim") is { } v) h.Runtime.Destroy(v); },
        });
        rig.Runtime.CreateObject("Victim").Add(new Recorder());
        rig.Runtime.CreateObject("Witness").Add(new Recorder());
        rig.ClearCalls();

        rig.Tick(2);

        Assert.Equal([
            "Victim.Start", "Witness.Start", "Victim.Disable", "Victim.Destroy", "Witness.Update", "Witness.Update",
        ], rig.Calls);
    }

    /// <summary>
    /// Each callback destroys the object again, and the destroy callback even tries to switch it
    /// back on. The nested requests must do nothing, or the callbacks would recurse or the object
    /// would come back to life.
    /// </summary>
    [Fact]
    public void Callbacks_that_destroy_their_own_object_again_do_not_run_twice()
    {
        using var rig = new EngineRig();
        var o = rig.Runtime.CreateObject("Self");
        o.Add(new Hook
        {
            Disable = h => { CallLog.Add(h, "disable"); h.Runtime.Destroy(h.Owner); },
            Destroyed = h => { CallLog.Add(h, "destroy"); h.Runtime.Destroy(h.Owner); h.Owner.SetActive(true); },
        });

        rig.Runtime.Destroy(o);

        Assert.Equal(["disable", "destroy"], rig.Calls);
        Assert.True(o.Destroyed);
        Assert.False(o.ActiveInHierarchy);
    }

    [Fact]
    public void Activating_an_object_inside_an_update_runs_its_callbacks_inside_that_call()
    {
        using var rig = new EngineRig();
        var target = rig.Runtime.CreateObject("Tool");
        target.SetActive(false);
        // Updates are off so that the log holds only the activation callbacks and the start.
        target.Add(new Recorder { Updates = false });
        rig.Runtime.CreateObject("Point").Add(new Hook
        {
            Update = h =>
            {
                if (h.Runtime.Time.FrameCount != 1) return;
                CallLog.Add(h, "before");
                target.SetActive(true);
                CallLog.Add(h, "after");
            },
        });

        rig.Tick(2);

        // Awake and Enable stand between "before" and "after", so code following SetActive can
        // rely on the object being awake. Start does not run within the call.
        Assert.Equal(["before", "Tool.Awake", "Tool.Enable", "after", "Tool.Start"], rig.Calls);
    }

    [Fact]
    public void A_child_destroyed_while_its_sibling_enables_does_not_stop_the_others_from_enabling()
    {
        using var rig = new EngineRig();
        var parent = rig.Runtime.CreateObject("Parent");
        parent.SetActive(false);
        var first = rig.Runtime.CreateObject("First", parent);
        var second = rig.Runtime.CreateObject("Second", parent);
        var third = rig.Runtime.CreateObject("Third", parent);
        // First removes itself from Parent while Parent is activating its children. A walk by
        // index over the live list would then step over Second.
        first.Add(new Hook { Enable = h => h.Runtime.Destroy(h.Owner) });
        second.Add(new Recorder());
        third.Add(new Recorder());

        parent.SetActive(true);

        Assert.Equal(["Second.Awake", "Second.Enable", "Third.Awake", "Third.Enable"], rig.Calls);

        // Switching off again confirms that both siblings were really recorded as enabled, not
        // merely called.
        rig.ClearCalls();
        parent.SetActive(false);
        Assert.Equal(["Second.Disable", "Third.Disable"], rig.Calls);
    }

    /// <summary>
    /// The same hazard as with enabling, on the way down: First is the first child and leaves the
    /// list while its siblings still wait for their disable.
    /// </summary>
    [Fact]
    public void A_child_destroyed_while_its_sibling_disables_does_not_stop_the_others_from_disabling()
    {
        using var rig = new EngineRig();
        var parent = rig.Runtime.CreateObject("Parent");
        var first = rig.Runtime.CreateObject("First", parent);
        rig.Runtime.CreateObject("Second", parent).Add(new Recorder());
        rig.Runtime.CreateObject("Third", parent).Add(new Recorder());
        first.Add(new Hook { Disable = h => h.Runtime.Destroy(h.Owner) });
        rig.ClearCalls();

        parent.SetActive(false);

        Assert.Equal(["Second.Disable", "Third.Disable"], rig.Calls);
    }

    [Fact]
    public void An_object_switched_off_by_its_own_enable_leaves_the_rest_of_it_asleep()
    {
        using var rig = new EngineRig();
        var o = rig.Runtime.CreateObject("Shy");
        o.SetActive(false);
        // This hook is the first component, so the object is already off again before the recorder
        // behind it and the child have their turn. Neither may wake, and as the hook logs nothing,
        // the log stays empty.
        o.Add(new Hook { Enable = h => h.Owner.SetActive(false) });
        o.Add(new Recorder());
        rig.Runtime.CreateObject("Child", o).Add(new Recorder());

        o.SetActive(true);

        Assert.Empty(rig.Calls);
        Assert.False(o.ActiveSelf);
    }
}
