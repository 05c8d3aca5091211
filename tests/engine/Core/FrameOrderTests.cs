/*
 * Pins down the order of the steps inside one engine tick and the frame in which queued work runs.
 * The tests prepare several kinds of work before ticking, let the components and delegates write
 * to the call log shared through the runtime, and compare the whole log as one ordered list. The
 * first test covers a full frame up to the scene change and the saving of preferences, the second
 * the way from start through press to update, and the third the delay of posted events.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_tick_runs_its_steps_in_the_documented_order_and_commits_after_the_scene_load()
    {
        using var folder = new TempFolder();
        var services = TestServices.Stored(folder.Path);
        // Declared after the folder, so it is disposed first and the storage directory outlives
        // the runtime that writes to it.
        using var rig = new EngineRig(services);
        rig.Clip("probe", """{ "length": 1, "events": [ { "time": 0, "call": "FrameProbe.Animated" } ] }""");
        rig.Scene("Next", """{ "objects": [ { "path": "Fresh", "components": [ { "type": "PrefWriter", "Key": "loaded" } ] } ] }""");
        rig.Load("First", """
            { "objects": [
              { "path": "Camera", "camera": {} },
              { "path": "Probe", "collider": { "box": [2, 2], "trigger": true }, "animation": { "clips": ["probe"] },
                "components": [ { "type": "FrameProbe", "NextScene": "Next" } ] },
              { "path": "Tool", "active": false, "collider": { "circle": 0.3 } }
            ] }
            """);
        var probe = rig.Get<FrameProbe>("Probe");
        var runtime = rig.Runtime;

        // Everything the tick will handle is set up beforehand, in an order different from the
        // expected one, so the log reflects the engine's sequence and not that of these calls. The
        // empty log below proves that none of them acts at once, not even the delayed call with
        // delay 0.
        rig.Object("Tool").SetActive(true);
        runtime.Input.FeedPointer(true, new Vector2(640, 360));
        runtime.Post(() => CallLog.Of(runtime).Add("2 main-thread event, pointer pressed: " + runtime.Input.PointerPressed));
        probe.Later(nameof(FrameProbe.Delayed), 0);
        rig.Get<Animation>("Probe").Play("probe");
        Assert.Empty(rig.Calls);

        rig.Tick();

        Assert.Equal([
            "2 main-thread event, pointer pressed: True",
            "3 trigger entry of Tool",
            "4 start",
            "5 press",
            "6 update",
            "7 delayed call",
            "8 animation event",
            "9 old scene destroyed",
            "9 new scene loaded",
        ], rig.Calls);
        Assert.Equal("Next", runtime.SceneName);

        // A second store opened on the same folder sees only what has been written out. The rig is
        // still alive, so the value written by the newly loaded scene must have been committed in
        // that same tick and not on disposal.
        using var reader = PreferenceStore.Open(folder.Path, new DebugLog(null, TextWriter.Null, false));
        Assert.Equal(1, reader.GetInt("loaded"));
    }

    [Fact]
    public void A_press_on_the_first_frame_reaches_a_started_component_and_what_it_switches_on_starts_before_its_update()
    {
        using var rig = new EngineRig();
        rig.Load("Scene", """
            { "objects": [
              { "path": "Camera", "camera": {} },
              { "path": "Pad", "collider": { "box": [2, 2] }, "components": [ { "type": "Hook" } ] },
              { "path": "Panel", "active": false, "components": [ { "type": "Hook" } ] }
            ] }
            """);
        var log = rig.Calls;
        var pad = rig.Get<Hook>("Pad");
        // Hooks can be attached after loading because Start waits for the first tick. Attached
        // after that tick, they would miss it.
        pad.Start = _ => log.Add("pad start");
        // The press switches on Panel in the middle of the frame. Its start must still come before
        // its first update, in this same frame.
        pad.Down = _ =>
        {
            log.Add("pad press");
            rig.Object("Panel").SetActive(true);
        };
        var panel = rig.Get<Hook>("Panel");
        panel.Start = _ => log.Add("panel start");
        panel.Update = _ => log.Add("panel update");

        rig.Pointer(true, new Vector2(640, 360));

        Assert.Equal(["pad start", "pad press", "panel start", "panel update"], log);
    }

    [Fact]
    public void Events_posted_during_a_frame_run_at_the_start_of_the_next_one_never_inside_the_posting_call()
    {
        using var rig = new EngineRig();
        var runtime = rig.Runtime;
        var log = CallLog.Of(runtime);
        runtime.CreateObject("Sdk").Add(new Hook
        {
            Update = h =>
            {
                // Limits posting to the first frame; otherwise each update would queue another
                // event and lengthen the log.
                if (h.Runtime.Time.FrameCount != 1) return;
                h.Runtime.Post(() =>
                {
                    log.Add("event in frame " + runtime.Time.FrameCount);
                    // Posted while the queue is being worked through. It must wait for frame 3
                    // rather than join the events of frame 2, so an event that reposts itself
                    // cannot hold up a frame.
                    runtime.Post(() => log.Add("follow-up in frame " + runtime.Time.FrameCount));
                });
                log.Add("posted in frame 1");
            },
        });

        rig.Tick(3);

        Assert.Equal(["posted in frame 1", "event in frame 2", "follow-up in frame 3"], log);
    }
}
