/*
 * Checks that an exception thrown by game code is caught by the engine, written to the error log
 * once and kept from stopping the frames. Each test builds its own EngineRig, feeds it a scene, a
 * clip or posted delegates, ticks it, then reads rig.Errors and rig.Calls. The failing piece is
 * provoked repeatedly, so a count of one shows that repeats are suppressed, while a healthy
 * Recorder or counter beside it shows that the work after the fault still ran. Between them the
 * tests pin down what makes two faults the same: component, object and operation for callbacks,
 * the handler for posted events.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class FaultToleranceTests
{
    /// <summary>
    /// Middle of the 1280 by 720 design area. A press here has to land on the collider of Bad and
    /// on the canvas button, neither of which is given a position.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The $$ prefix leaves single braces as literal JSON, so only {{throwsIn}} is filled in. Tool
    /// starts inactive and overlaps the trigger on Bad, so switching it on and off produces the
    /// enter and exit callbacks. Good comes after Bad in load order, so its updates are the ones
    /// lost if a throw ended the update pass.
    /// </summary>
    private static string Scene(string throwsIn) => $$"""
        { "objects": [
          { "path": "Camera", "camera": {} },
          { "path": "Bad", "collider": { "box": [2, 2], "trigger": true },
            "components": [ { "type": "Thrower", "In": "{{throwsIn}}" } ] },
          { "path": "Tool", "active": false, "collider": { "circle": 0.5 } },
          { "path": "Good", "components": [ { "type": "Recorder" } ] }
        ] }
        """;

    /// <summary>
    /// The first value tells Thrower where to throw, the second is the operation name expected in
    /// the log. One script of actions serves all rows, so it has to reach every callback listed
    /// here at least once.
    /// </summary>
    [Theory]
    [InlineData("Awake", "OnAwake")]
    [InlineData("Enable", "OnEnable")]
    [InlineData("Start", "OnStart")]
    [InlineData("Update", "OnUpdate")]
    [InlineData("Down", "OnPointerDown")]
    [InlineData("Up", "OnPointerUp")]
    [InlineData("Enter", "OnTriggerEnter")]
    [InlineData("Exit", "OnTriggerExit")]
    [InlineData("Focus", "OnApplicationFocus")]
    [InlineData("Pause", "OnApplicationPause")]
    [InlineData("Disable", "OnDisable")]
    [InlineData("Destroy", "OnDestroy")]
    public void A_throwing_callback_is_logged_once_naming_component_object_and_operation_and_the_frames_go_on(string callback, string operation)
    {
        using var rig = new EngineRig();
        rig.Load("Faults", Scene(callback));
        var input = rig.Runtime.Input;
        var tool = rig.Object("Tool");

        // Three rounds make nearly every callback fail repeatedly, yet one log line is allowed.
        // The pointer steps cover down and up, Tool covers enter and exit, and the last steps
        // cover focus, pause, disable and enable.
        for (int round = 0; round < 3; round++)
        {
            input.FeedPointer(true, Centre);
            rig.Tick();
            input.FeedPointer(false, Centre);
            rig.Tick();
            tool.SetActive(true);
            rig.Tick();
            tool.SetActive(false);
            rig.Tick();
            rig.Runtime.SetFocus(false);
            rig.Runtime.SetBackground(true);
            rig.Tick(20);
            // These calls run outside a tick, so an exception from OnDisable or OnEnable that
            // SetActive let through would end the test right here.
            rig.Object("Bad").SetActive(false);
            rig.Object("Bad").SetActive(true);
        }
        // Only this call reaches OnDestroy, so it must stay after the loop, which still needs Bad.
        rig.Runtime.Destroy(rig.Object("Bad"));
        rig.Tick();

        var error = Assert.Single(rig.Errors);
        Assert.Contains($"Thrower.{operation} on 'Bad'", error);
        Assert.Contains("InvalidOperationException", error);
        Assert.Contains("boom", error);
        // A round is 1 + 1 + 1 + 1 + 20 = 24 ticks, so three rounds and the last tick make 73.
        // Good must have updated in each counted frame, including those in which Bad threw.
        Assert.Equal((int)rig.Runtime.Time.FrameCount, rig.Calls.Count(c => c == "Good.Update"));
    }

    /// <summary>
    /// Three routes lead to Thrower.Fail: a button connection, a delayed call and a looping clip's
    /// event. The button also has a second connection, to Good, listed after the failing one to
    /// show that the remaining handlers still run.
    /// </summary>
    [Fact]
    public void Throwing_button_handlers_delayed_calls_and_animation_events_are_logged_once_per_operation()
    {
        using var rig = new EngineRig();
        rig.Clip("fail", """{ "length": 0.1, "loop": true, "events": [ { "time": 0.05, "call": "Thrower.Fail" } ] }""");
        rig.Load("Faults", """
            { "objects": [
              { "path": "Canvas", "canvas": {} },
              { "path": "Canvas/Button", "rect": { "size": [200, 100] }, "button": {} },
              { "path": "Bad", "components": [ { "type": "Thrower" } ] },
              { "path": "Animated", "animation": { "clips": ["fail"], "autoplay": "fail" }, "components": [ { "type": "Thrower" } ] },
              { "path": "Good", "components": [ { "type": "Recorder" } ] }
            ],
            "connections": [ { "from": "Canvas/Button", "to": "Bad", "method": "Thrower.Fail" },
                             { "from": "Canvas/Button", "to": "Good", "method": "Recorder.Ping" } ] }
            """);
        var bad = rig.Get<Thrower>("Bad");

        for (int i = 0; i < 5; i++)
        {
            // Pointer feeds the press and runs a frame. The release is only fed, so the first of
            // the ten ticks below handles it, completing the click.
            rig.Pointer(true, Centre);
            rig.Runtime.Input.FeedPointer(false, Centre);
            bad.Later(nameof(Thrower.Fail), 0);
            rig.Tick(10);
        }

        // The button and the delayed call reach the same operation of the same component: one line for both.
        Assert.Equal(5, rig.Calls.Count(c => c == "Good.Ping"));
        // Animated has its own Thrower, so the same method failing there gets its own line: the
        // object is part of what identifies a fault.
        Assert.Equal(2, rig.Errors.Count);
        Assert.Single(rig.Errors, e => e.Contains("Thrower.Fail on 'Bad'") && e.Contains("boom"));
        Assert.Single(rig.Errors, e => e.Contains("Thrower.Fail on 'Animated'"));
    }

    [Fact]
    public void A_throwing_main_thread_event_is_logged_once_and_later_events_still_run()
    {
        using var rig = new EngineRig();
        int ran = 0;
        for (int i = 0; i < 10; i++)
        {
            // The lambda runs during the tick, after the loop has ended. Without this copy each
            // message would read the shared i and say "event 10".
            int n = i;
            rig.Runtime.Post(() => throw new InvalidOperationException("event " + n));
            rig.Runtime.Post(() => ran++);
        }

        rig.Tick(2);

        Assert.Equal(10, ran);
        // The ten messages differ, "event 0" to "event 9", but come from one lambda. A single
        // entry holding the first message shows that the text does not separate faults.
        var error = Assert.Single(rig.Errors);
        Assert.Contains("main-thread event", error);
        Assert.Contains("event 0", error);
    }

    /// <summary>
    /// Both handlers throw the same exception type, so the handler itself must tell them apart.
    /// Three posts give two entries, because the second LoadedHandler repeats a known fault.
    /// </summary>
    [Fact]
    public void Different_main_thread_events_failing_alike_are_each_logged()
    {
        using var rig = new EngineRig();
        rig.Runtime.Post(LoadedHandler);
        rig.Runtime.Post(HiddenHandler);
        rig.Runtime.Post(LoadedHandler);

        rig.Tick();

        Assert.Equal(2, rig.Errors.Count);
        Assert.Contains(nameof(LoadedHandler), rig.Errors[0]);
        Assert.Contains(nameof(HiddenHandler), rig.Errors[1]);
    }

    /// <summary>
    /// A named method rather than a lambda, since the test looks for this name in the log line.
    /// </summary>
    private static void LoadedHandler() => throw new NullReferenceException("loaded");

    private static void HiddenHandler() => throw new NullReferenceException("hidden");

    /// <summary>
    /// Recorder.Nothing at 0.1 cannot be resolved, while Ping at 0.2 and the position track must
    /// carry on in both plays.
    /// </summary>
    [Fact]
    public void An_animation_event_naming_no_operation_is_logged_once_and_the_clip_plays_on()
    {
        using var rig = new EngineRig();
        rig.Clip("odd", """
            { "length": 0.5, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, 0]], [0.5, [5, 0]]] } ],
              "events": [ { "time": 0.1, "call": "Recorder.Nothing" }, { "time": 0.2, "call": "Recorder.Ping" } ] }
            """);
        var mover = rig.Runtime.CreateObject("Mover");
        // With Updates off the recorder logs no update lines, but it still receives Ping.
        mover.Add(new Recorder { Updates = false });
        Assert.True(rig.Runtime.Scenes.Clips.TryGet("odd", out var clip, out _));
        var animation = new Animation { Clips = { ["odd"] = clip } };
        mover.Add(animation);

        animation.Play("odd");
        rig.Tick(40);
        // The second play meets the bad event again, which must add no error, and Ping again,
        // which brings its count to 2.
        animation.Play("odd");
        rig.Tick(40);

        var error = Assert.Single(rig.Errors);
        Assert.Contains("Recorder.Nothing", error);
        Assert.Contains("'Mover'", error);
        Assert.Equal(2, rig.Calls.Count(c => c == "Mover.Ping"));
        // The last key holds x = 5 at 0.5, so this value shows that the clip ran to its end.
        Assert.Equal(5, rig.Object("Mover").Transform.LocalPosition.X, 3);
    }
}
