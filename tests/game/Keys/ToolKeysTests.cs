/*
 * Steers one tool of level 1 with single key presses and checks how the carry ends: at its point,
 * back home after Escape, or back home when the pointer takes over. Level1WithFocus opens the
 * level and puts the focus on a tool, and Press then feeds each key and lets the game run on. The
 * WrongDrops count tells a tool that arrived from one that was let go.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Keys;

/// <summary>A level's tools played with the keys: picked, carried, sent to their point, or let go home.</summary>
public class ToolKeysTests
{
    /// <summary>
    /// The caller takes over the run and has to dispose it, which the tests do with a discard-named
    /// using. The focus lands on a tool only after a key press, so the press comes before the
    /// lookup.
    /// </summary>
    private static (GameRun Run, DragTransform Tool) Level1WithFocus()
    {
        var run = new GameRun("Level1");
        run.Seconds(2);
        Press(run, Key.Down);
        var tool = run.Runtime.Ui.Focus.World?.Get<DragTransform>();
        Assert.NotNull(tool);
        return (run, tool);
    }

    [Fact]
    public void Carried_close_to_its_point_a_tool_goes_the_rest_of_the_way_and_the_step_plays()
    {
        var (run, tool) = Level1WithFocus();
        using var _ = run;
        var rest = tool.Owner.Transform.Position;
        Press(run, Key.Enter);
        Assert.True(tool.Carried);
        Press(run, Key.Up);
        Assert.NotEqual(rest, tool.Owner.Transform.Position);
        // Steps left and up in turn, for at most 20 presses. The loop ends early when the tool
        // goes inactive, which is the sign that it reached its point.
        for (int i = 0; i < 20 && tool.Owner.ActiveInHierarchy; i++) Press(run, i % 2 == 0 ? Key.Left : Key.Up);
        Assert.False(tool.Owner.ActiveInHierarchy, "the tool never reached its point");
        Assert.Equal(0, run.Runtime.FindObjectOfType<WrongDrops>()!.Count);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Escape_lets_a_carried_tool_glide_home_as_a_wrong_drop()
    {
        var (run, tool) = Level1WithFocus();
        using var _ = run;
        var rest = tool.Owner.Transform.Position;
        Press(run, Key.Enter);
        Press(run, Key.Left);
        Press(run, Key.Left);
        Press(run, Key.Escape);
        run.Seconds(1);
        Assert.False(tool.Carried);
        Assert.True(tool.Owner.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector3.Distance(rest, tool.Owner.Transform.Position) < 0.01f, "the tool did not go home");
        Assert.Equal(1, run.Runtime.FindObjectOfType<WrongDrops>()!.Count);
        Assert.Equal(1f, run.Runtime.Time.Scale);
    }

    [Fact]
    public void The_mouse_taken_up_while_a_tool_is_carried_sends_it_home()
    {
        var (run, tool) = Level1WithFocus();
        using var _ = run;
        Press(run, Key.Enter);
        Assert.True(tool.Carried);
        run.Pointer(false, new System.Numerics.Vector2(100, 100));
        run.Seconds(1);
        Assert.False(tool.Carried);
        Assert.Null(run.Runtime.Ui.Focus.World);
    }

    /// <summary>
    /// The key is fed before the tick so that this frame can read it; the 0.3 s after it gives the
    /// move time to play out.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        run.Runtime.Input.FeedKey(key);
        run.Tick();
        run.Seconds(0.3f);
    }
}
