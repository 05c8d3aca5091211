namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Loads <see cref="Scene"/> after <see cref="Seconds"/> of game time.</summary>
public sealed class FixtureLoadAfter : Component
{
    public string Scene = "";
    public float Seconds;

    protected override void OnStart() => Invoke(nameof(Go), Seconds);

    private void Go() => LoadScene(Scene);
}
