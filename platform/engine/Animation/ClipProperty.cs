/*
 * Selects how a track's value is read from JSON and applied.
 */
namespace TreatmentRoom.Engine;

public enum ClipProperty { Position, Rotation, Scale, Color, Alpha, Active, Pos }
