/*
 * Separates Dynamic bodies, which Physics2D simulates, from the two kinds it doesn't.
 */
namespace TreatmentRoom.Engine;

public enum BodyType { Static, Kinematic, Dynamic }
