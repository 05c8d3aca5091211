using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

/// <summary>Real pointer input on a running scene: taps at a button's centre, as a player's finger.</summary>
internal static class SceneInput
{
    public static Vector2 Centre(this GameRun run, string path) =>
        run.Component<RectTransform>(path).ScreenRect().Center;

    /// <summary>Presses and releases at the centre of the object at <paramref name="path"/>, one frame each.</summary>
    public static void Tap(this GameRun run, string path)
    {
        var at = run.Centre(path);
        Assert.True(at.X is >= 0 and <= 1280 && at.Y is >= 0 and <= 720, $"'{path}' is off screen at {at}");
        run.Runtime.Input.FeedPointer(true, at);
        run.Frames(1);
        run.Runtime.Input.FeedPointer(false, at);
        run.Frames(1);
    }

    /// <summary>A sideways swipe through the middle of the screen, one page toward the end of the strip.</summary>
    public static void SwipeToNext(this GameRun run)
    {
        var input = run.Runtime.Input;
        input.FeedPointer(true, new Vector2(800, 360));
        run.Frames(1);
        input.FeedPointer(true, new Vector2(600, 360));
        run.Frames(1);
        input.FeedPointer(false, new Vector2(600, 360));
        run.Frames(1);
    }

    /// <summary>Whether a tap at the object's centre would reach it: active, on screen and not covered.</summary>
    public static bool IsPressable(this GameRun run, string path)
    {
        var o = run.Object(path);
        if (!o.ActiveInHierarchy || o.Get<Button>() is not { } button) return false;
        var at = run.Centre(path);
        return at.X is >= 0 and <= 1280 && at.Y is >= 0 and <= 720 && !run.Runtime.Ui.IsCovered(button, at);
    }
}
