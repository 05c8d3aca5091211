/*
 * Runs the real levels through GameRun and checks that the objects with a TapReaction answer taps,
 * and that they leave presses on tools and treatment points alone. The Reacting table says which
 * objects answer in which level, and it feeds the theories through Levels and Reactions. Each test
 * begins with Started, which loads a level and lets it run for a while, then finds its targets
 * with TapPoint, ActivePoint and ActiveTool. Those helpers rely on one treatment point and one
 * tool being active at a time, and they throw when that does not hold. Screen limits assume a
 * picture 1280 wide, with y growing upwards and usable between 60 and 660.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>The rooms of the ten levels answer taps (<see cref="TapReaction"/>) without ever taking a press meant for the treatment.</summary>
public class RoomTapTests
{
    /// <summary>
    /// The patient is left out of the banner and tray check and of the scripted room presses, so
    /// this path has to match the scene exactly.
    /// </summary>
    private const string Patient = "Level/Patient";
    // The close-up of the part being treated: a tap there makes the patient at the side giggle.
    private const string Tickle = "World/Tickle";

    /// <summary>What answers a tap in each level, grouped by setting: the patient in every one (and the close-up, where
    /// there is one), and at least two things of the room.</summary>
    private static readonly Dictionary<int, string[]> Reacting = new()
    {
        // the treatment room
        [1] = [Patient, Tickle, "World/Clock", "World/Teddy", "World/Plant"],
        [2] = [Patient, Tickle, "World/Clock", "World/Teddy", "World/Plant"],
        [8] = [Patient, Tickle, "World/Clock", "World/Teddy", "World/Plant"],
        // the ward
        [3] = [Patient, "World/Teddy", "World/Lamp"],
        [9] = [Patient, "World/Teddy", "World/Lamp"],
        // the eye-and-ear corner
        [4] = [Patient, "World/Clock", "World/Plant"],
        [5] = [Patient, Tickle, "World/Clock", "World/Plant"],
        [6] = [Patient, "World/Clock", "World/Plant"],
        // the dentist's chair
        [7] = [Patient, Tickle, "World/Lamp", "World/Clock", "World/Teddy"],
        // the X-ray room
        [10] = [Patient, Tickle, "World/Screen", "World/Clock", "World/Teddy"],
    };

    /// <summary>
    /// One case per level. The keys are sorted because the table is grouped by setting, with level
    /// 8 standing before level 3.
    /// </summary>
    public static TheoryData<int> Levels => new(Reacting.Keys.Order());

    /// <summary>
    /// One case for each pair of level and path, 41 with the table as it stands. Level 3, for
    /// example, gives three: the patient, the teddy and the lamp.
    /// </summary>
    public static TheoryData<int, string> Reactions
    {
        get
        {
            var data = new TheoryData<int, string>();
            foreach (var (level, paths) in Reacting.OrderBy(r => r.Key))
                foreach (var path in paths) data.Add(level, path);
            return data;
        }
    }

    /// <summary>
    /// Compares the scene with the table in both directions: a reacting object missing from the
    /// table fails the test just as a listed one missing from the level does. Both sides are
    /// sorted, so the order of components does not matter.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Each_level_has_the_patient_and_at_least_two_things_of_its_room_answering_taps(int level)
    {
        using var run = Started(level);
        var found = run.Runtime.Components.OfType<TapReaction>().Select(r => r.Owner.Path).Order().ToList();
        Assert.Equal(Reacting[level].Order(), found);
        Assert.Contains(Patient, found);
        Assert.True(found.Count >= 3, $"Level{level} has only {found.Count} things answering a tap");
        // Presses go to the topmost collider by sprite order: one without a sprite is under every tool.
        Assert.All(found, path => Assert.Null(run.Object(path).Get<SpriteRenderer>()));
    }

    /// <summary>
    /// Follows one object through two taps: the first must start sound, clip and switches,
    /// everything must be still and back in place after 0.65 s, and the second must work like the
    /// first.
    /// </summary>
    [Theory, MemberData(nameof(Reactions))]
    public void A_tap_moves_and_sounds_the_object_briefly_and_it_can_be_tapped_again(int level, string path)
    {
        using var run = Started(level);
        var reaction = run.Get<TapReaction>(path);
        var rest = Poses(reaction);
        // The states are copied before the tap because a tap flips them: an object that is on must
        // be off after the first tap and on again after the second.
        var switched = reaction.Switch.ToDictionary(o => o, o => o.ActiveSelf);
        // The sound's plays are compared with this starting count, not with zero.
        int sounds = reaction.Sound!.PlayCount;

        run.Tap(TapPoint(run, reaction));

        Assert.Equal(1, reaction.Taps);
        Assert.Equal(sounds + 1, reaction.Sound.PlayCount);
        // The file's existence is checked before its length is read, so a missing sound is
        // reported by clip name and not as a read error.
        Assert.True(File.Exists(Path.Combine(run.Game.AudioFolder, reaction.Sound.Clip + ".wav")), $"no sound file for '{reaction.Sound.Clip}'");
        Assert.InRange(WavSeconds(Path.Combine(run.Game.AudioFolder, reaction.Sound.Clip + ".wav")), 0.05, 0.6);
        Assert.True(reaction.Moves.Length > 0 || reaction.Switch.Length > 0, $"{path} neither moves nor switches anything");
        foreach (var moving in reaction.Moves)
        {
            var animation = moving.Get<Animation>()!;
            Assert.Equal(reaction.Clip, animation.Playing);
            Assert.InRange(animation.Clips[reaction.Clip].Length, 0.2f, 0.6f);
        }
        foreach (var (o, before) in switched) Assert.NotEqual(before, o.ActiveSelf);

        // Just longer than the 0.6 s allowed above for a clip, so even the longest one has ended
        // by now.
        run.Seconds(0.65f);
        Assert.All(reaction.Moves, m => Assert.False(m.Get<Animation>()!.IsPlaying, $"{m.Path} still moves after 0.65 s"));
        Assert.Equal(rest, Poses(reaction));

        run.Tap(TapPoint(run, reaction));
        Assert.Equal(2, reaction.Taps);
        Assert.Equal(sounds + 2, reaction.Sound.PlayCount);
        Assert.All(reaction.Moves, m => Assert.Equal(reaction.Clip, m.Get<Animation>()!.Playing));
        foreach (var (o, before) in switched) Assert.Equal(before, o.ActiveSelf);
        Assert.Empty(run.Errors);
    }

    [Theory, MemberData(nameof(Reactions))]
    public void A_tap_during_the_reaction_starts_it_again(int level, string path)
    {
        using var run = Started(level);
        var reaction = run.Get<TapReaction>(path);
        var at = TapPoint(run, reaction);
        // The longest clip sets the timing. With 0.4 s the second tap comes at about 0.2 s and the
        // check at about 0.45 s, when the first play would be over and the restarted one still has
        // some 0.15 s to go. An object that only switches things has no clip; 0.3 s stands in, and
        // just its tap count is really tested.
        float length = reaction.Moves.Select(m => m.Get<Animation>()!.Clips[reaction.Clip].Length).DefaultIfEmpty(0.3f).Max();
        run.Tap(at);
        run.Seconds(length / 2);
        run.Tap(at);
        // Past the end of the first play, before the end of the second.
        run.Seconds(length / 2 + 0.05f);

        Assert.Equal(2, reaction.Taps);
        Assert.All(reaction.Moves, m => Assert.True(m.Get<Animation>()!.IsPlaying, $"{m.Path} did not start again at the second tap"));
    }

    /// <summary>
    /// The patient is exempt, as it is the figure being treated and not a thing of the room.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Nothing_of_the_room_lies_in_the_banner_bands_or_on_the_tray(int level)
    {
        using var run = Started(level);
        var camera = run.Runtime.MainCamera!;
        var tray = run.Get<SpriteRenderer>("Tray/Box");
        var trayAt = run.Object("Tray/Box").Transform.Position;
        // The position is the box's centre, so half the size is taken off to get the lower left
        // corner.
        var trayMin = new Vector2(trayAt.X, trayAt.Y) - tray.Size / 2;
        var trayMax = trayMin + tray.Size;
        foreach (var reaction in run.Runtime.Components.OfType<TapReaction>().Where(r => r.Owner.Path != Patient))
        {
            var area = reaction.Owner.Get<Collider2D>()!;
            var (min, max) = area.Bounds();
            var low = camera.WorldToScreen(min);
            var high = camera.WorldToScreen(max);
            Assert.True(low.Y >= 60 && high.Y <= 660, $"{reaction.Owner.Path} reaches into a banner band ({low.Y:0} to {high.Y:0} px)");
            Assert.True(low.X >= 0 && high.X <= 1280, $"{reaction.Owner.Path} is partly off screen ({low.X:0} to {high.X:0} px)");
            // Sampled over the tray, so that a round area beside it is not taken for one over it.
            bool onTray = Enumerable.Range(0, 21 * 21).Any(k => area.OverlapPoint(trayMin + (trayMax - trayMin) * new Vector2(k % 21, k / 21) / 20));
            // The samples form a 21 by 21 grid that includes the edges: k % 21 is the column and k
            // / 21 the row, each divided by 20. So k = 0 is trayMin, k = 22 lies a twentieth in on
            // both axes, and k = 440 is trayMax.
            Assert.False(onTray, $"{reaction.Owner.Path} lies on the tray");
        }
    }

    /// <summary>
    /// Before each step is played, a tap without a tool on the point and a press on the tool must
    /// leave every reaction's count at zero. The counts are not reset between steps, so a stray
    /// reaction also shows up later. A second run then mixes in taps on the room.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void At_every_step_a_press_on_the_tool_and_on_its_point_is_theirs_and_the_level_completes_with_room_taps_between(int level)
    {
        using var run = Started(level);
        var reactions = run.Runtime.Components.OfType<TapReaction>().ToList();
        var camera = run.Runtime.MainCamera!;
        var panel = run.Object("Level/Canvas/Complete");
        // Counts the steps whose point lies over a reacting object. Without one, the zero counts
        // would prove nothing about who wins the press.
        int pointsOverTheRoom = 0;
        for (int step = 1; !panel.ActiveInHierarchy; step++)
        {
            // Ends the loop with a failure if the panel does not appear within twelve steps.
            Assert.True(step <= 12, "the level did not complete");
            var point = ActivePoint(run);
            var pointAt = ScriptRunner.Flat(point.Transform.Position);
            if (reactions.Any(r => r.Owner.Get<Collider2D>()!.OverlapPoint(pointAt))) pointsOverTheRoom++;
            run.Tap(camera.WorldToScreen(pointAt));
            Assert.All(reactions, r => Assert.True(r.Taps == 0, $"a tap on the point of step {step} made {r.Owner.Path} react"));

            var tool = ActiveTool(run);
            run.Pointer(true, camera.WorldToScreen(ScriptRunner.Flat(tool.Transform.Position)));
            Assert.Same(tool, run.Runtime.Ui.PressedObject);
            Assert.True(DragTransform.dragging, $"the tool of step {step} was not picked up");
            // Let go where it was picked up, the tool treats nothing, and the step is still open
            // for the script below.
            run.Pointer(false, camera.WorldToScreen(ScriptRunner.Flat(tool.Transform.Position)));
            run.Tick(2);
            Assert.All(reactions, r => Assert.True(r.Taps == 0, $"a press on the tool of step {step} made {r.Owner.Path} react"));

            Assert.True(run.Play("""[ { "treat": 1 } ]""", out _).Done, $"step {step} did not play");
        }
        // The points lie on the patient (or on the close-up) in every level: the room held back there.
        Assert.True(pointsOverTheRoom > 0, $"no point of Level{level} lies over something that answers taps");

        // A fresh run is needed because the first one has already completed its level.
        using var again = Started(level);
        // A press step presses an object's centre: the room's things, whose centres are clear of the treatment.
        var things = Reacting[level].Where(p => p is not (Patient or Tickle)).ToList();
        // For level 3 this gives press teddy, treat 1, press lamp, treat 1; the "treat all" after
        // it plays whatever steps are left.
        var presses = string.Join(", ", things.Select(p => $$"""{ "press": "{{p}}" }, { "treat": 1 }"""));
        Assert.True(again.Play($$"""[ {{presses}}, { "treat": "all" } ]""", out _).Done, "the level did not complete with taps on the room between its steps");
        Assert.True(again.Object("Level/Canvas/Complete").ActiveInHierarchy);
        Assert.All(things, p => Assert.Equal(1, again.Get<TapReaction>(p).Taps));
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// Drops the current tool on each reacting object. The two early returns leave out drops that
    /// count as treatment, so such cases pass without checking anything further.
    /// </summary>
    [Theory, MemberData(nameof(Reactions))]
    public void A_tool_dropped_on_a_reacting_object_goes_back_to_the_tray_and_the_object_stays_still(int level, string path)
    {
        using var run = Started(level);
        var reaction = run.Get<TapReaction>(path);
        var tool = ActiveTool(run);
        var camera = run.Runtime.MainCamera!;
        var at = TapPoint(run, reaction);
        var point = ScriptRunner.Flat(ActivePoint(run).Transform.Position);
        // A drop next to the tool's own point would treat: that is the point's, not the room's.
        if (Vector2.Distance(camera.ScreenToWorld(at), point) < 2.5f) return;

        // Remembered so that a drop that treated can be told from a lost tool: only when the tool
        // is hidden and the active point has changed, or gone, does the test stop early. A tool
        // hidden while the same point stays active fails below.
        var pointBefore = ActivePoint(run);
        run.Drag(camera.WorldToScreen(ScriptRunner.Flat(tool.Transform.Position)), at);
        // Where the treatment covers the whole figure (level 9's rash), a drop on the patient treats: the point's, too.
        if (!tool.ActiveSelf && ActivePointOrNone(run) != pointBefore) return;
        // Let go away from its point, the tool glides home before it rests on the tray.
        run.Seconds(tool.Get<DragTransform>()!.Glide_Seconds + 0.1f);

        Assert.Equal(0, reaction.Taps);
        Assert.True(tool.ActiveSelf, "the dropped tool is gone");
        Assert.True(run.Object(tool.Path + "/Rest").ActiveSelf, "the dropped tool is not back at rest on the tray");
    }

    /// <summary>
    /// Taps the same spot on the patient twice, with the treatment point's collider on and then
    /// off. Only the collider changes in between, so the count going from 0 to 1 shows that the
    /// point's area was holding the reaction back.
    /// </summary>
    [Fact]
    public void A_press_inside_an_active_treatment_point_is_not_answered_but_one_beside_it_is()
    {
        using var run = Started(3);
        var patient = run.Get<TapReaction>(Patient);
        var camera = run.Runtime.MainCamera!;
        var point = ActivePoint(run);
        var centre = ScriptRunner.Flat(point.Transform.Position);
        Assert.True(patient.Owner.Get<Collider2D>()!.OverlapPoint(centre), "the fixture needs the point on the patient");

        run.Tap(camera.WorldToScreen(centre));
        Assert.Equal(0, patient.Taps);

        point.Get<Collider2D>()!.Enabled = false;
        run.Tap(camera.WorldToScreen(centre));
        Assert.Equal(1, patient.Taps);
    }

    /// <summary>
    /// One tap switches two objects in opposite directions, the dim layer on and the light off, and
    /// the next tap restores both.
    /// </summary>
    [Fact]
    public void The_lamp_dims_the_room_and_brings_the_light_back()
    {
        using var run = Started(3);
        var dim = run.Object("Level/Dim");
        var light = run.Object("World/Lamp/Art/Light");
        Assert.False(dim.ActiveSelf);
        Assert.True(light.ActiveSelf);

        run.Tap("World/Lamp");
        Assert.True(dim.ActiveSelf, "the room did not dim");
        Assert.False(light.ActiveSelf, "the lamp's light is still on");
        run.Tap("World/Lamp");
        Assert.False(dim.ActiveSelf);
        Assert.True(light.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_keeps_the_room_from_answering()
    {
        using var run = Started(1);
        var teddy = run.Get<TapReaction>("World/Teddy");
        Assert.True(run.Play("""[ { "press": "GAME_PANELS.Pause" } ]""", out _).Done);
        // With the panel open, the usual demand for a spot free of UI could leave no spot at all
        // and make TapPoint throw, so it is turned off here.
        run.Tap(TapPoint(run, teddy, requireFree: false));
        Assert.Equal(0, teddy.Taps);
    }

    /// <summary>
    /// The caller owns the returned run and has to dispose it. The 2.5 s have passed before any
    /// test reads a pose, count or position.
    /// </summary>
    private static GameRun Started(int level)
    {
        var run = new GameRun($"Level{level}");
        run.Seconds(2.5f);
        return run;
    }

    /// <summary>A screen point outside the banner bands where a tap reaches this object: nothing of the UI or the treatment over it.</summary>
    private static Vector2 TapPoint(GameRun run, TapReaction reaction, bool requireFree = true)
    {
        var camera = run.Runtime.MainCamera!;
        var area = reaction.Owner.Get<Collider2D>()!;
        var (min, max) = area.Bounds();
        const int n = 12;
        // Tries the 11 by 11 inner points of the bounds, row by row from the top and left to
        // right, and returns the first that passes. For bounds from (0, 0) to (12, 12) the first
        // candidate is (1, 11). Points on the border itself are left out.
        for (int i = 1; i < n; i++)
            for (int j = 1; j < n; j++)
            {
                var world = new Vector2(min.X + (max.X - min.X) * j / n, min.Y + (max.Y - min.Y) * (n - i) / n);
                var screen = camera.WorldToScreen(world);
                if (screen.X < 0 || screen.X > 1280 || screen.Y < 60 || screen.Y > 660) continue;
                // Bounds are a rectangle, so a corner may lie outside a round area. The pick must
                // also give this very object, or the tap would go to something in front of it.
                if (!area.OverlapPoint(world) || run.Runtime.Physics.PickPressable(world) != reaction.Owner) continue;
                if (requireFree && (run.Runtime.Ui.HitTest(screen) is not null || UnderTreatment(run, world))) continue;
                return screen;
            }
        throw new Xunit.Sdk.XunitException($"nowhere to tap {reaction.Owner.Path} clear of the banners, the UI and the treatment");
    }

    /// <summary>
    /// The "or" belongs to the type pattern, so the conditions after it apply to points and tools
    /// alike. One without an active collider covers nothing.
    /// </summary>
    private static bool UnderTreatment(GameRun run, Vector2 world) =>
        run.Runtime.Components.Any(c => c is ITreatmentPoint or IDraggableTool && c.IsActiveAndEnabled
            && c.Owner.Get<Collider2D>() is { IsActiveAndEnabled: true } area && area.OverlapPoint(world));

    /// <summary>
    /// For tests that need a point now: having none is a failure here, while ActivePointOrNone
    /// returns null. More than one active point throws in both.
    /// </summary>
    private static SceneObject ActivePoint(GameRun run) =>
        ActivePointOrNone(run) ?? throw new Xunit.Sdk.XunitException("no treatment point is active");

    // None between two steps, once a drop has treated.
    private static SceneObject? ActivePointOrNone(GameRun run) =>
        run.Runtime.Components.OfType<ITreatmentPoint>().Cast<Component>().SingleOrDefault(c => c.IsActiveAndEnabled)?.Owner;

    /// <summary>
    /// Single throws unless exactly one tool is active, so this can be called only while a step is
    /// waiting for its tool.
    /// </summary>
    private static SceneObject ActiveTool(GameRun run) =>
        run.Runtime.Components.OfType<IDraggableTool>().Cast<Component>().Single(c => c.IsActiveAndEnabled).Owner;

    /// <summary>The local pose of every object the reaction moves and of everything under them.</summary>
    private static List<(string, Vector3, Vector3, Vector3)> Poses(TapReaction reaction)
    {
        // Walks each moved object and its children depth first, so two calls list the same objects
        // in the same order and can be compared as whole lists.
        var poses = new List<(string, Vector3, Vector3, Vector3)>();
        void Add(SceneObject o)
        {
            var t = o.Transform;
            poses.Add((o.Path, Round(t.LocalPosition), Round(t.LocalScale), Round(t.LocalEulerAngles)));
            foreach (var child in o.Children) Add(child);
        }
        foreach (var moving in reaction.Moves) Add(moving);
        return poses;
    }

    /// <summary>
    /// Three decimals hide the float rounding an animation may leave behind: 0.0004 and 0 compare
    /// as equal, 0.002 and 0 do not.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Reads the sample rate at byte 24 and the bytes per second at byte 28, and takes everything
    /// after a plain 44-byte header as sound. A file of 44144 bytes at 88200 bytes per second lasts
    /// 44100 / 88200 = 0.5 s. Extra chunks in a file would be counted as sound too.
    /// </summary>
    private static double WavSeconds(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int rate = BitConverter.ToInt32(bytes, 24), bytesPerSecond = BitConverter.ToInt32(bytes, 28);
        Assert.True(rate > 0 && bytesPerSecond > 0, $"{file} is not a PCM WAV file");
        return (bytes.Length - 44) / (double)bytesPerSecond;
    }
}
