namespace TreatmentRoom.Game;

/// <summary>
/// Marks the component of a tool the player drags onto a treatment point. The scripted treat step looks for
/// it to find the tool in play; the tool's identity is the tag of the object carrying its collider.
/// </summary>
public interface IDraggableTool
{
}
