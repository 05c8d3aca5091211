using System.Numerics;
using TreatmentRoom.Game;

namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>A tool that follows the pointer while it is held and goes back to where it started when let go or shown again.</summary>
public sealed class FixtureTool : Component, IDraggableTool
{
    private Vector3 _rest;
    private bool _restKnown;
    private bool _held;

    public int Presses { get; private set; }

    protected override void OnEnable()
    {
        if (!_restKnown) { _rest = Owner.Transform.Position; _restKnown = true; }
        Owner.Transform.Position = _rest;
        _held = false;
    }

    protected override void OnPointerDown()
    {
        Presses++;
        _held = true;
    }

    protected override void OnPointerUp()
    {
        _held = false;
        Owner.Transform.Position = _rest;
    }

    protected override void OnUpdate()
    {
        if (!_held || Runtime.MainCamera is not { } camera) return;
        var p = camera.ScreenToWorld(Input.PointerPosition);
        Owner.Transform.Position = new Vector3(p, 0);
    }
}
