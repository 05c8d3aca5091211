using System.Drawing;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>Items' turned rectangles in design pixels, for measuring damage without a window.</summary>
internal sealed class DesignBounds : IDrawBounds
{
    public RectangleF Bounds(in DrawItem item) => item.Bounds();
}
