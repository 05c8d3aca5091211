using System.Drawing;

namespace TreatmentRoom.Engine;

/// <summary>
/// Where a drawn item's pixels can fall, as the host draws it (its shadows, its laid-out text), in
/// the units <see cref="Damage"/> keeps: the host's window pixels.
/// </summary>
public interface IDrawBounds
{
    RectangleF Bounds(in DrawItem item);
}
