namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Pauses the game (time scale 0) before its first frame.</summary>
public sealed class FixturePause : Component
{
    protected override void OnStart() => GameTime.Scale = 0;
}
