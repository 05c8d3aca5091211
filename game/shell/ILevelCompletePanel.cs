namespace TreatmentRoom.Game;

/// <summary>
/// Marks the component of a level's completion panel: once it is active, the level's treatment is
/// over and a scripted "treat all" stops.
/// </summary>
public interface ILevelCompletePanel
{
}
