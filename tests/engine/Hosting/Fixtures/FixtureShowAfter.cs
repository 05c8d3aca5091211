namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Shows <see cref="Show"/> and hides <see cref="Hide"/> after <see cref="Seconds"/> of game time.</summary>
public sealed class FixtureShowAfter : Component
{
    public SceneObject? Show;
    public SceneObject? Hide;
    public float Seconds;

    protected override void OnStart() => Invoke(nameof(Swap), Seconds);

    private void Swap()
    {
        Show?.SetActive(true);
        Hide?.SetActive(false);
    }
}
