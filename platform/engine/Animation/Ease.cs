/*
 * Selects the curve that Sample applies between two neighbouring keys.
 */
namespace TreatmentRoom.Engine;

public enum Ease { Linear, In, Out, InOut }
