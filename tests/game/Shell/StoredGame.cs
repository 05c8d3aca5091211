using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// A game whose store lives in a temporary data folder, so a test can end the run and start the
/// game again over the same store, as a player closing and reopening the app does.
/// </summary>
public sealed class StoredGame : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SceneFiles? _scenes;
    private readonly Func<DateTime>? _localTime;

    /// <param name="scenes">Fixture scenes instead of the game's own, or null.</param>
    /// <param name="localTime">The local wall clock of every run, or null for the system's.</param>
    public StoredGame(SceneFiles? scenes = null, Func<DateTime>? localTime = null)
    {
        _scenes = scenes;
        _localTime = localTime;
        Run = Open();
    }

    public GameRun Run { get; private set; }

    /// <summary>Ends the run (the store is committed and closed) and starts a new one over the same store.</summary>
    public GameRun Restart()
    {
        Run.Dispose();
        Run = Open();
        return Run;
    }

    private GameRun Open() => new(services: TestServices.Stored(_folder.Path, _localTime), scenes: _scenes);

    public void Dispose()
    {
        Run.Dispose();
        _folder.Dispose();
    }
}
