/*
 * Describes a touch as an immutable value, equal when id, phase and position all match.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
