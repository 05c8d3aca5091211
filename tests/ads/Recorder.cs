/*
 * Supplies a small scene and the component in it that writes what reaches the game into one list,
 * in order. Tests load Scene through the rig, fetch the component from the "Game" object and
 * compare or clear Seen.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>A component of the test scene that notes what the game would see: pointer presses, clicks, Escape and focus.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// The Under button stretches over the whole canvas, so a tap anywhere that no ad takes becomes
    /// a call to Clicked through the connection.
    /// </summary>
    public static readonly string Scene = """
        {
          "scene": "Test",
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5 } },
            { "path": "Game", "components": [ { "type": "Recorder" } ] },
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Under", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
              "image": { "color": "#FFFFFF" }, "button": { "back": true } }
          ],
          "connections": [ { "from": "Canvas/Under", "to": "Game", "method": "Recorder.Clicked" } ]
        }
        """;

    public List<string> Seen { get; } = new();

    public void Clicked() => Seen.Add("click");

    /// <summary>
    /// Polled once a frame, so a press is noted only if the input still shows it when this
    /// component updates.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Input.PointerPressed) Seen.Add("press");
        if (Input.EscapePressed) Seen.Add("escape");
    }

    protected override void OnApplicationFocus(bool focused) => Seen.Add(focused ? "focus gained" : "focus lost");
}
