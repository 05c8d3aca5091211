using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The gamepads through raylib (its built-in mapping database names the buttons the same on every
/// pad): every frame each slot is asked whether a pad is there, so one plugged in or pulled out
/// while the game runs just starts or stops counting, and the buttons pressed since the last frame
/// are read as the engine's pad buttons.
/// </summary>
internal sealed class Gamepads
{
    // raylib's gamepad slots.
    private const int Slots = 4;

    private static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private readonly List<PadButton> _pressed = new();

    /// <summary>The buttons pressed on any pad since the last poll.</summary>
    public IReadOnlyList<PadButton> Pressed => _pressed;

    public void Poll()
    {
        _pressed.Clear();
        for (int pad = 0; pad < Slots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (raylib, game) in Buttons)
                if (Raylib.IsGamepadButtonPressed(pad, raylib)) _pressed.Add(game);
        }
    }
}
