namespace TreatmentRoom.Engine;

/// <summary>Root of a UI tree, laid out on the 1280×720 design canvas and drawn over the world.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order (the overlay of a scene above its main UI).</summary>
    public int Order { get; set; }
}
