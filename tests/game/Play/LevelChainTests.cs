/*
 * Plays one small scene, Level, in a headless PlayRig from its first tool to the level-complete
 * panel, once by hand and once by script. Wash, Rub, Dress and Complete form a chain through
 * Object_True_Next, and all but Wash start inactive, so a step can be played only after the one
 * before it has shown it. The first test moves the pointer itself and checks the scene after each
 * step; the second leaves tools and points to a "treat all" script and checks only the end.
 */
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>
/// A whole small level: a returning step, a hand-over step and a bandage hand-over that ends on the
/// level-complete panel, each step's next objects being the next point.
/// </summary>
public class LevelChainTests
{
    /// <summary>
    /// A step's Name has to equal the tag of the tool it accepts: Cotton for Wash and Rub, Cream
    /// for Dress. Cream starts hidden and is named as Rub's Transform_Object_Next, so renaming a
    /// path or tag here breaks the chain at that link.
    /// </summary>
    private static readonly string Level = Scene(
        Camera(),
        ArrowObjects,
        Tray(),
        Tool("Cotton", "Cotton", -3, -4),
        Tool("Cream", "Cream", -1, -4, active: false),
        """
        { "path": "Wash", "position": [3, 2], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "MainPoint", "Name": "Cotton", "Default": true, "Time": 1, "Transform_Object": "Cotton",
            "Object_True": "Wash/Soap", "Object_False": "Wash/Dirt", "Object_True_Next": "Rub", "Glow": "Wash/Glow", "Tray": "Tray" } ] },
        { "path": "Wash/Soap", "active": false },
        { "path": "Wash/Dirt" },
        { "path": "Wash/Glow", "active": false },
        { "path": "Rub", "active": false, "position": [3, -1], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "MainPoint", "Name": "Cotton", "Last": true, "Time": 1, "Transform_Object": "Cotton",
            "Transform_Object_Next": "Cream", "Object_True_Next": "Dress", "Tray": "Tray" } ] },
        { "path": "Dress", "active": false, "position": [0, 2], "collider": { "box": [1.5, 1.5], "trigger": true },
          "components": [ { "type": "MainPoint2", "Name": "Cream", "Last": true, "Time": 1, "Transform_Object": "Cream",
            "Clock": "Clock", "Object_True": "Dress/Bandage", "Object_True_Next": "Complete", "Tray": "Tray" } ] },
        { "path": "Dress/Bandage", "active": false },
        { "path": "Clock", "active": false },
        { "path": "Complete", "active": false,
          "components": [ { "type": "LevelCompleteData", "Level_NB": 2, "LevelNumber_": 1, "Tray": "Tray" } ] }
        """);

    [Fact]
    public void Dropping_each_tool_in_turn_plays_the_level_to_its_completion()
    {
        using var rig = new PlayRig(Level).Load();

        // Drop returns the arrival frame's time with the pointer still down. The waits count from
        // that time, and the release has to follow separately.
        double washed = rig.Drop("Cotton", "Wash");
        rig.Release(rig.At("Wash"));
        rig.Until(washed + 1);
        Assert.True(rig.Active("Rub"));
        // Wash gives its tool back, so the same Cotton is there to be dropped on Rub.
        Assert.True(rig.Active("Cotton"));
        Assert.False(rig.Active("Wash/Dirt"));

        double rubbed = rig.Drop("Cotton", "Rub");
        rig.Release(rig.At("Rub"));
        rig.Until(rubbed + 4);
        Assert.True(rig.Active("Dress"));
        Assert.True(rig.Active("Cream"));
        Assert.False(rig.Active("Cotton"));

        double dressed = rig.Drop("Cream", "Dress");
        rig.Release(rig.At("Dress"));
        Assert.True(rig.Active("Clock"));
        rig.Until(dressed + 2);
        Assert.True(rig.Active("Complete"));
        Assert.False(rig.Active("Cream"));
        Assert.Equal(1, rig.Services.Prefs.GetInt(StoredKeys.Lock(2)));
        Assert.Equal(1, rig.Services.Prefs.GetInt(StoredKeys.NextLevel));
        // The tray's clips move it for half a second. Waiting 0.6 s runs 20 frames of 1/32 s,
        // which is 0.625 s and so past the end of that move.
        rig.Until(rig.Now + 0.6);
        Assert.False(rig.Active("Tray"));
        Assert.Empty(rig.Services.Log.Errors);
    }

    [Fact]
    public void A_scripted_treat_all_finds_the_tools_and_points_and_reaches_the_panel()
    {
        using var rig = new PlayRig(Level).Load();
        Assert.True(ScriptRunner.TryParse("""[ { "treat": "all" } ]""", "level.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        // At 32 frames a second this allows 1920 frames, or 60 s of game time, so a stuck script
        // ends the loop instead of hanging the test.
        for (int frame = 0; frame < 60 * 32 && !script.Done && !script.Failed; frame++)
        {
            script.Step(rig.Runtime);
            rig.Runtime.Tick(PlayRig.Dt);
        }
        // A script that ran out of frames may have no error of its own, hence the fallback
        // message.
        Assert.True(script.Done, script.Error ?? "the script did not finish");
        Assert.True(rig.Active("Complete"));
        Assert.Equal(1, rig.Services.Prefs.GetInt(StoredKeys.Lock(2)));
        Assert.Empty(rig.Services.Log.Errors);
    }
}
