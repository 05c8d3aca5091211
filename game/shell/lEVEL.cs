using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Present in every level scene: a level always starts at normal speed.</summary>
public sealed class lEVEL : Component
{
    protected override void OnStart() => GameTime.Scale = 1;
}
