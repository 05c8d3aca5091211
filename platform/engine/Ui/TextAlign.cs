/*
 * Lists the alignments a Text label can take, starting at Center.
 */
namespace TreatmentRoom.Engine;

public enum TextAlign { Left, Center, Right }
