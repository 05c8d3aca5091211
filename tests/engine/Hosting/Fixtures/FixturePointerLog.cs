/*
 * Turns the pointer state that one component sees into lists of samples that a test can compare by
 * frame number.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Records the raw pointer every frame, and the presses and releases its collider receives.</summary>
public sealed class FixturePointerLog : Component
{
    public readonly record struct Sample(long Frame, bool Pressed, bool Held, bool Released, Vector2 Position);

    public List<Sample> Frames { get; } = new();
    public List<Sample> Downs { get; } = new();
    public List<Sample> Ups { get; } = new();

    protected override void OnUpdate() => Frames.Add(Now());

    protected override void OnPointerDown() => Downs.Add(Now());

    protected override void OnPointerUp() => Ups.Add(Now());

    /// <summary>
    /// The update and both pointer callbacks sample here, so their entries have the same shape and
    /// can be matched by frame.
    /// </summary>
    private Sample Now() => new(GameTime.FrameCount, Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.PointerPosition);
}
