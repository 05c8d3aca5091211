namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Switches <see cref="Target"/> off and on again every frame, as a pager that rebuilds its buttons does.</summary>
public sealed class FixtureFlicker : Component
{
    public SceneObject? Target;

    protected override void OnUpdate()
    {
        Target!.SetActive(false);
        Target.SetActive(true);
    }
}
