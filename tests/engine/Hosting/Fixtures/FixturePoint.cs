using TreatmentRoom.Game;
namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>
/// A treatment point: when the tool tagged <see cref="Name"/> enters, the tool goes away and
/// <see cref="Shown"/> appears; <see cref="Time"/> s later the tray clip plays (if there is a tray),
/// <see cref="NextTool"/> and <see cref="Next"/> are shown.
/// </summary>
public sealed class FixturePoint : Component, ITreatmentPoint
{
    public string Name = "";
    public SceneObject? Tool;
    public SceneObject? NextTool;
    public SceneObject? Next;
    public SceneObject? Shown;
    [Needs(typeof(Animation))] public SceneObject? Tray;
    public float Time = 1;

    string ITreatmentPoint.Name => Name;

    public int Arrivals { get; private set; }
    public int Finishes { get; private set; }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.Owner.Tag != Name) return;
        Arrivals++;
        Tool?.SetActive(false);
        Shown?.SetActive(true);
        Invoke(nameof(Finish), Time);
    }

    private void Finish()
    {
        Finishes++;
        Tray?.Get<Animation>()!.Play("OUT");
        NextTool?.SetActive(true);
        Next?.SetActive(true);
    }
}
