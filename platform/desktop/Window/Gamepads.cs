using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The gamepads through raylib (its built-in mapping database names the buttons the same on every
/// pad): every frame each slot is asked whether a pad is there, so one plugged in or pulled out
/// while the game runs just starts or stops counting, and the buttons pressed since the last frame
/// are read as the engine's pad buttons; a push of the left stick is a press of the d-pad.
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

    // The left stick counts as the d-pad once pushed this far, and again only after it came back inside Release.
    private const float Push = 0.6f;
    private const float Release = 0.3f;

    private readonly List<PadButton> _pressed = new();
    private readonly PadButton?[] _stick = new PadButton?[Slots];

    /// <summary>The buttons pressed on any pad since the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<PadButton> Pressed => _pressed;

    /// <summary>Adds the presses raylib's last take of the pads saw; called before each take, as a press is an edge
    /// between two of them.</summary>
    public void Read()
    {
        for (int pad = 0; pad < Slots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                _stick[pad] = null;
                continue;
            }
            foreach (var (raylib, game) in Buttons)
                if (Raylib.IsGamepadButtonPressed(pad, raylib)) _pressed.Add(game);
            Stick(pad);
        }
    }

    public void Clear() => _pressed.Clear();

    // A push of the left stick is one press of the d-pad its way (y grows downward on raylib's sticks).
    private void Stick(int pad)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        if (_stick[pad] is not null)
        {
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Release) _stick[pad] = null;
            return;
        }
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Push) return;
        var way = MathF.Abs(x) > MathF.Abs(y) ? (x < 0 ? PadButton.Left : PadButton.Right) : (y < 0 ? PadButton.Up : PadButton.Down);
        _stick[pad] = way;
        _pressed.Add(way);
    }
}
