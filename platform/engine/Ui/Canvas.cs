namespace TreatmentRoom.Engine;

/// <summary>Root of a UI tree, laid out on the 1280×720 design canvas and drawn over the world.</summary>
public sealed class Canvas : Component
{
    private int _order;

    /// <summary>Canvases draw in ascending order (the overlay of a scene above its main UI).</summary>
    public int Order
    {
        get => _order;
        set
        {
            _order = value;
            if (Owner is not null) Runtime.Ui.OrderChanged();
        }
    }
}
