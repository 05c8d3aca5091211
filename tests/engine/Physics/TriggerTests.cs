/*
 * Checks when trigger areas report colliders entering and leaving them. Tests move, switch or
 * destroy objects through an EngineRig, tick it, and compare the calls logged by Recorder
 * components with the expected text, such as "Area.Enter Tool". The rule behind them is that a
 * change reports nothing by itself: the next step compares what overlaps then with what overlapped
 * before. Calls pile up in the rig until ClearCalls, so a test that does not clear them compares
 * the whole history since loading.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Physics;

public class TriggerTests
{
    private static readonly Vector3 Inside = Vector3.Zero;
    private static readonly Vector3 OnTray = new(5, 0, 0);

    /// <summary>
    /// The area spans -1 to 1 on both axes and the tool waits outside at x = 5. Cream has no
    /// position and starts inactive at the origin, so it lies inside the area as soon as it is
    /// switched on. The area alone has a Recorder, so events are heard from its side.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Area", "collider": { "box": [2, 2], "trigger": true }, "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Tool", "position": [5, 0], "collider": { "circle": 0.25 } },
          { "path": "Cream", "active": false, "collider": { "circle": 0.25 } }
        ] }
        """;

    /// <summary>
    /// The tick lets the engine take in the starting layout, and clearing afterwards leaves an
    /// empty log, so tests see the results of their own changes only.
    /// </summary>
    private static EngineRig Loaded()
    {
        var rig = new EngineRig();
        rig.Load("Triggers", Scene);
        rig.Tick();
        rig.ClearCalls();
        return rig;
    }

    /// <summary>
    /// The filter is evaluated when it is enumerated, so a test has to call this again, or
    /// enumerate it, after the tick it wants to see.
    /// </summary>
    private static IEnumerable<string> Events(EngineRig rig) => rig.Calls.Where(c => c.Contains("Enter") || c.Contains("Exit"));

    [Fact]
    public void Moving_a_tool_in_and_out_reports_one_entry_and_one_exit_per_visit_at_the_step_after_each_move()
    {
        using var rig = Loaded();
        var tool = rig.Object("Tool").Transform;
        var seen = new List<string>();

        // The repeated positions are deliberate steps: staying put must report nothing. At (0.9,
        // 0.9) the tool moves but its centre is still within the area's corner at (1, 1), so that
        // is no new entry either.
        foreach (var at in new[] { Inside, Inside, new Vector3(0.9f, 0.9f, 0), OnTray, OnTray, Inside })
        {
            tool.Position = at;
            // Runs between the move and the tick, proving that setting the position does not
            // report from inside the setter.
            Assert.Empty(Events(rig));
            rig.Tick();
            seen.Add(string.Join(",", Events(rig)));
            rig.ClearCalls();
        }

        Assert.Equal(["Area.Enter Tool", "", "", "Area.Exit Tool", "", "Area.Enter Tool"], seen);
    }

    [Fact]
    public void A_tool_switched_on_and_off_inside_one_operation_enters_nothing()
    {
        using var rig = Loaded();
        var cream = rig.Object("Cream");

        cream.SetActive(true);
        // Before and after both calls the cream is inactive as far as a step can see, so the brief
        // overlap must leave no trace. Three ticks would also reveal a late report.
        cream.SetActive(false);
        rig.Tick(3);

        Assert.Empty(Events(rig));
    }

    [Fact]
    public void A_tool_switched_on_inside_and_put_back_on_its_tray_inside_one_operation_enters_nothing()
    {
        using var rig = Loaded();
        var cream = rig.Object("Cream");

        cream.SetActive(true);
        // Unlike the on-and-off case the cream stays active here, but by the next step it is at x
        // = 5, so its moment inside the area was not seen by any step.
        cream.Transform.Position = OnTray;
        rig.Tick(3);

        Assert.Empty(Events(rig));
    }

    [Fact]
    public void Activation_inside_an_area_enters_and_deactivation_there_exits_at_the_next_step_not_inside_the_call()
    {
        using var rig = Loaded();
        var cream = rig.Object("Cream");

        cream.SetActive(true);
        Assert.Empty(Events(rig));
        rig.Tick();
        Assert.Equal(["Area.Enter Cream"], Events(rig));

        cream.SetActive(false);
        // The log is not cleared in this test, so it still holds the one entry. An exit reported
        // from inside SetActive would appear here as a second item.
        Assert.Equal(["Area.Enter Cream"], Events(rig));
        rig.Tick(3);
        Assert.Equal(["Area.Enter Cream", "Area.Exit Cream"], Events(rig));
    }

    [Fact]
    public void Switching_the_collider_component_off_and_on_exits_and_enters_again()
    {
        using var rig = Loaded();
        rig.Object("Tool").Transform.Position = Inside;
        rig.Tick();
        var collider = rig.Get<Collider2D>("Tool");

        // Switches off the collider alone while its object stays active and in place. For the area
        // this has to count as leaving, and switching it on as a fresh entry.
        collider.Enabled = false;
        rig.Tick();
        collider.Enabled = true;
        rig.Tick();

        Assert.Equal(["Area.Enter Tool", "Area.Exit Tool", "Area.Enter Tool"], Events(rig));
    }

    [Fact]
    public void An_area_switched_off_with_a_tool_inside_still_hears_the_exit_and_hears_a_new_entry_when_back()
    {
        using var rig = Loaded();
        rig.Object("Tool").Transform.Position = Inside;
        rig.Tick();
        var area = rig.Object("Area");

        // The exit must reach the area's Recorder although its own object is inactive by then.
        // After the return the tool is still inside and counts as entering anew, because the exit
        // ended the earlier visit.
        area.SetActive(false);
        rig.Tick(2);
        area.SetActive(true);
        rig.Tick(2);

        Assert.Equal(["Area.Enter Tool", "Area.Exit Tool", "Area.Enter Tool"], Events(rig));
    }

    [Fact]
    public void A_switched_off_component_of_the_area_hears_neither_entries_nor_exits()
    {
        using var rig = Loaded();
        // The area's collider stays on and the overlap still happens. Only the listening component
        // is off, so it must be skipped for the entry as well as for the exit.
        rig.Get<Recorder>("Area").Enabled = false;

        rig.Object("Tool").Transform.Position = Inside;
        rig.Tick();
        rig.Object("Tool").Transform.Position = OnTray;
        rig.Tick();

        Assert.Empty(Events(rig));
    }

    [Fact]
    public void A_tool_destroyed_inside_an_area_exits_at_the_next_step_and_reads_as_gone()
    {
        using var rig = Loaded();
        // Keeps the collider handed to the exit callback, so the test can check that a listener
        // gets a real reference, which is not null, yet whose Exists() already answers false.
        Collider2D? left = null;
        rig.Object("Area").Add(new Hook { Exit = (_, other) => left = other });
        var tool = rig.Object("Tool");
        tool.Transform.Position = Inside;
        rig.Tick();

        rig.Runtime.Destroy(tool);
        rig.Tick(2);

        Assert.Equal(["Area.Enter Tool", "Area.Exit Tool"], Events(rig));
        Assert.NotNull(left);
        Assert.False(left.Exists());
    }

    [Fact]
    public void An_area_that_takes_the_tool_away_on_entry_hears_its_exit_at_the_next_step()
    {
        using var rig = Loaded();
        rig.Object("Area").Add(new Hook
        {
            Enter = (_, other) =>
            {
                other.Owner.SetActive(false);
                other.Owner.Transform.Position = OnTray;
            },
        });
        rig.Object("Tool").Transform.Position = Inside;

        rig.Tick(3);

        Assert.Equal(["Area.Enter Tool", "Area.Exit Tool"], Events(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Two_overlapping_areas_each_hear_the_other()
    {
        using var rig = Loaded();
        var second = rig.Runtime.CreateObject("Second");
        // Placed far off for the first tick, so that the later move to x = 1.2 is a true entry and
        // not part of the starting layout.
        second.Transform.Position = new Vector3(10, 10, 0);
        second.Add(new BoxCollider2D { Trigger = true });
        second.Add(new Recorder { Updates = false });
        rig.Tick();
        rig.ClearCalls();

        second.Transform.Position = new Vector3(1.2f, 0, 0);
        rig.Tick();

        // Sorted because the test demands one entry on each side but leaves open which area hears
        // first.
        Assert.Equal(["Area.Enter Second", "Second.Enter Area"], Events(rig).Order());
    }

    // Steps in sequence: x of tools One, Two and Three (the left area spans -1..1, the right one 2..4) → what the areas hear, exits first.
    private static readonly (string Step, float One, float Two, float Three, string Heard)[] Crossings =
    [
        ("two enter the left, one the right", 0, 0.5f, 3, "Left.Enter One,Left.Enter Two,Right.Enter Three"),
        ("One and Three swap sides, Two stays", 3, 0.5f, 0, "Left.Exit One,Right.Exit Three,Left.Enter Three,Right.Enter One"),
        ("nobody moves", 3, 0.5f, 0, ""),
        ("all between the areas", 1.5f, 1.5f, 1.5f, "Left.Exit Two,Left.Exit Three,Right.Exit One"),
        ("all into the right", 2.5f, 3, 3.5f, "Right.Enter One,Right.Enter Two,Right.Enter Three"),
    ];

    [Fact]
    public void Tools_crossing_several_areas_in_one_step_are_heard_once_each_exits_before_entries()
    {
        using var rig = new EngineRig();
        rig.Load("Crossings", """
            { "objects": [
              { "path": "Left", "collider": { "box": [2, 2], "trigger": true }, "components": [ { "type": "Recorder", "Updates": false } ] },
              { "path": "Right", "position": [3, 0], "collider": { "box": [2, 2], "trigger": true }, "components": [ { "type": "Recorder", "Updates": false } ] },
              { "path": "One", "position": [-5, 0], "collider": { "circle": 0.25 } },
              { "path": "Two", "position": [-5, 0], "collider": { "circle": 0.25 } },
              { "path": "Three", "position": [-5, 0], "collider": { "circle": 0.25 } }
            ] }
            """);
        rig.Tick();
        rig.ClearCalls();

        // The rows build on each other, so they cannot be reordered or run alone: an exit is
        // expected only where the row before put a tool inside. In the second row One jumps from 0
        // to 3, leaving the left area and entering the right one in a single step. At 1.5 a tool
        // spans 1.25 to 1.75 and clears both areas, which end at 1 and begin at 2.
        foreach (var (step, one, two, three, heard) in Crossings)
        {
            rig.Object("One").Transform.Position = new Vector3(one, 0, 0);
            rig.Object("Two").Transform.Position = new Vector3(two, 0, 0);
            rig.Object("Three").Transform.Position = new Vector3(three, 0, 0);
            rig.Tick();
            Assert.True(heard == string.Join(",", Events(rig)), $"{step}: heard {string.Join(",", Events(rig))}");
            rig.ClearCalls();
        }
    }

    [Fact]
    public void Colliders_of_the_same_object_do_not_trigger_each_other()
    {
        using var rig = Loaded();
        // The circle lies wholly inside the box of the same object, so only their common owner can
        // be the reason for silence.
        rig.Object("Area").Add(new CircleCollider2D { Radius = 0.5f });

        rig.Tick(2);

        Assert.Empty(Events(rig));
    }
}
