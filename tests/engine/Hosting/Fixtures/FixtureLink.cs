namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Asks for a link on its first frame, as the menu's rate button does.</summary>
public sealed class FixtureLink : Component
{
    public string Url = "https://example.com/rate";

    protected override void OnStart() => App.OpenUrl(Url);
}
