using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>A label that changes every frame, and the target of the scene's buttons.</summary>
public sealed class BenchCounter : Component
{
    private static readonly string[] Labels = Enumerable.Range(0, 60).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public Text? Label;
    private int _frame;

    public int Clicks { get; private set; }

    protected override void OnUpdate() => Label!.Value = Labels[_frame++ % Labels.Length];

    public void Clicked() => Clicks++;
}
