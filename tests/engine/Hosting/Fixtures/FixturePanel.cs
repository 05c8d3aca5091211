using TreatmentRoom.Game;
namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>The level-complete panel of the fixture levels.</summary>
public sealed class FixturePanel : Component, ILevelCompletePanel
{
}
