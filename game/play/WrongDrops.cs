using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Counts, over one run of a level, the tools let go away from their targets: the level-complete panel turns the
/// count into stars (<see cref="StarRating"/>). A restart reloads the scene and so starts the count again.
/// </summary>
public sealed class WrongDrops : Component
{
    public int Count { get; private set; }

    /// <summary>A tool came back to the tray without reaching the point that takes it.</summary>
    public void Add() => Count++;
}
