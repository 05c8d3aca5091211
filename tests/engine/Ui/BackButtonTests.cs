/*
 * Checks which button the Escape key presses when several are marked as back buttons. Each case
 * loads the same scene, changes it, sends Escape, runs a frame and reads what the Recorder on Log
 * was told to say. The expected choice is the last back button in hierarchy order that is active,
 * can be pressed and is not covered.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Ui;

public class BackButtonTests
{
    /// <summary>
    /// On the 1280 by 720 screen Back fills the top left corner and Right the top right. Cover
    /// spans only the right half, x from 640 to 1280, so it hides Right and leaves Back free.
    /// Dialog fills the screen, with its own Close on top. Play is an ordinary button and must not
    /// be chosen.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Log", "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Back", "rect": { "anchor": [0, 1], "pivot": [0, 1], "size": [100, 100] }, "button": { "back": true } },
          { "path": "Canvas/Play", "rect": { "size": [100, 100] }, "button": {} },
          { "path": "Canvas/Right", "rect": { "anchor": [1, 1], "pivot": [1, 1], "size": [100, 100] }, "button": { "back": true } },
          { "path": "Canvas/Cover", "active": false, "rect": { "anchorMin": [0.5, 0], "anchorMax": [1, 1], "size": [0, 0] }, "image": { "blocksInput": true } },
          { "path": "Canvas/Dialog", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "image": { "blocksInput": true } },
          { "path": "Canvas/Dialog/Close", "rect": { "size": [100, 100] }, "button": { "back": true } }
        ],
        "connections": [
          { "from": "Canvas/Back", "to": "Log", "method": "Recorder.Say", "arg": "back" },
          { "from": "Canvas/Play", "to": "Log", "method": "Recorder.Say", "arg": "play" },
          { "from": "Canvas/Right", "to": "Log", "method": "Recorder.Say", "arg": "right" },
          { "from": "Canvas/Dialog/Close", "to": "Log", "method": "Recorder.Say", "arg": "close" }
        ] }
        """;

    /// <summary>
    /// Each row holds a label for the failure message, the change made to the scene, and the word
    /// the pressed button says, or null when nothing may be pressed.
    /// </summary>
    public static TheoryData<string, Action<EngineRig>, string?> Screens => new()
    {
        { "the last back button in hierarchy order", _ => { }, "right" },
        { "an open dialog's own back button", r => r.Object("Canvas/Dialog").SetActive(true), "close" },
        { "nothing when the dialog's back button cannot be pressed and the dialog covers the rest",
            r => { r.Object("Canvas/Dialog").SetActive(true); r.Get<Button>("Canvas/Dialog/Close").Interactable = false; }, null },
        { "the next one down when the topmost is covered", r => r.Object("Canvas/Cover").SetActive(true), "back" },
        { "the next one down when the topmost is switched off", r => r.Object("Canvas/Right").SetActive(false), "back" },
        { "nothing when every back button is off",
            r => { r.Object("Canvas/Right").SetActive(false); r.Get<Button>("Canvas/Back").Enabled = false; }, null },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_presses_the_topmost_back_button_that_nothing_covers(string screen, Action<EngineRig> arrange, string? pressed)
    {
        using var rig = new EngineRig();
        rig.Load("Back", Scene);
        arrange(rig);
        rig.ClearCalls();

        rig.Escape();
        rig.Tick();

        // Only Say entries count, as other calls recorded on Log have no bearing on the choice.
        // Comparing whole sequences also catches two buttons firing for one key press.
        var said = rig.Calls.Where(c => c.StartsWith("Log.Say")).ToList();
        Assert.True((pressed is null ? [] : new[] { "Log.Say " + pressed }).SequenceEqual(said), $"{screen}: {string.Join(", ", said)}");
    }
}
