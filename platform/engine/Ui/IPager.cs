namespace TreatmentRoom.Engine;

/// <summary>
/// A strip of pages the focus pages through: with the focus on one of its cards, left and right turn
/// it instead of moving the focus, the shoulder buttons turn it from anywhere, and the focus rides on
/// the page in view.
/// </summary>
public interface IPager
{
    /// <summary>Whether the object is one of the pager's cards, or inside one.</summary>
    bool Holds(SceneObject o);

    /// <summary>The card of the page in view (or being moved to).</summary>
    SceneObject? CurrentPage { get; }

    /// <summary>Turns one page: +1 to the next, -1 to the previous.</summary>
    void Turn(int direction);
}
