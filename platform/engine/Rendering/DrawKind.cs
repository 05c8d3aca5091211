/*
 * Tells which of a DrawItem's fields apply: picture, rounded rectangle or text.
 */
namespace TreatmentRoom.Engine;

public enum DrawKind : byte { Sprite, Rect, Text }
