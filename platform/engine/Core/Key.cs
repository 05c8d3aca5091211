/*
 * Names the keys Input.GetKeyDown accepts; Escape is the only one.
 */
namespace TreatmentRoom.Engine;

public enum Key { Escape }
