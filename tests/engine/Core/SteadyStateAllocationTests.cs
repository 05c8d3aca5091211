/*
 * Builds a scene of 200 objects in code, runs it past its warm-up and then requires that 120
 * further frames allocate no managed memory on the test's thread. Set-up, 300 warm-up frames, the
 * measured frames and the checks share one runtime, one draw list and one pointer pattern. Their
 * order matters, because anything allocated between the two readings of the counter is charged to
 * the frames. The closing checks show that the scene was really at work, with clicks arriving and
 * no errors reported.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Two_hundred_busy_objects_allocate_nothing_per_frame_once_warm()
    {
        using var rig = new EngineRig();
        rig.Clip("spin", """
            { "length": 1, "loop": true, "tracks": [ { "path": ".", "property": "rotation", "keys": [[0, 0], [1, 360]] } ],
              "events": [ { "time": 0.5, "call": "Busy.Tick" } ] }
            """);
        var runtime = rig.Runtime;
        runtime.Scenes.Clips.TryGet("spin", out var spin, out _);
        var camera = runtime.CreateObject("Camera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera());
        for (int i = 0; i < 4; i++)
        {
            var area = runtime.CreateObject("Area" + i);
            area.Transform.Position = new Vector3(i - 1.5f, 1, 0);
            area.Add(new BoxCollider2D { Size = new Vector2(0.5f, 0.5f), Trigger = true });
            area.Add(new Busy { Radius = 0 });
        }
        // Each tool brings a child glow, so this loop makes 180 objects; the camera, 4 areas,
        // canvas, button, counter and 12 labels bring the total to 200. Every tenth tool is
        // animated, 9 in all.
        for (int i = 0; i < 90; i++)
        {
            var o = runtime.CreateObject("Tool" + i);
            o.Add(new SpriteRenderer { Art = "tool.svg", Size = Vector2.One, Order = i % 3 });
            o.Add(new CircleCollider2D { Radius = 0.1f, Trigger = i % 2 == 0 });
            o.Add(new Busy { Phase = i * 0.1f });
            if (i % 10 == 0) o.Add(new Animator { Clip = spin });
            runtime.CreateObject("Glow", o).Add(new SpriteRenderer { Art = "glow.svg", Size = Vector2.One });
        }
        var canvas = runtime.CreateObject("Canvas");
        canvas.Add(new Canvas());
        var button = runtime.CreateObject("Button", canvas);
        button.Add(new RectTransform { SizeDelta = new Vector2(200, 100) });
        button.Add(new Image());
        var pressed = new Button();
        button.Add(pressed);
        var counter = new Busy { Radius = 0 };
        runtime.CreateObject("Counter", canvas).Add(counter);
        pressed.AddListener(counter, nameof(Busy.Add), 1);
        for (int i = 0; i < 12; i++)
        {
            var label = runtime.CreateObject("Label" + i, canvas);
            label.Add(new RectTransform { AnchoredPosition = new Vector2(0, 40 * i - 200) });
            label.Add(new Text { Value = "label" });
        }
        var list = new DrawList();

        void Frame(int n)
        {
            // Presses on the button and beside it, so UI clicks and world presses run too.
            bool down = n % 20 < 10;
            runtime.Input.FeedPointer(down, n % 40 < 20 ? new Vector2(640, 360) : new Vector2(640 + n % 7, 200));
            runtime.Tick(TestGame.Dt);
            runtime.Draw(list);
        }

        for (int n = 0; n < 300; n++) Frame(n);
        CallLog.Of(runtime).Clear();
        // Room is reserved before the first reading, so the log need not grow during the measured
        // frames.
        CallLog.Of(runtime).Capacity = 1000;
        // A collection started by another test charges this thread with the unused rest of its
        // allocation buffer; starting the count with no buffer leaves only what the frames allocate.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 300; n < 420; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(200, runtime.Roots.Sum(Count));
        Assert.Empty(rig.Errors);
        // A click comes at the release on the button, when n % 40 is 10: n = 10, 50 and so on up
        // to 410 makes 11, three of them in the measured frames. Releases at n % 40 = 30 fall
        // beside the button.
        Assert.Equal(11, counter.Clicks);
        Assert.Equal(0, allocated);
    }

    private static int Count(SceneObject o) => 1 + o.Children.Sum(Count);
}
