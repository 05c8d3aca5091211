namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Window tests share one display per class and run one window at a time in it (pointer tests
/// look their window up by title); classes run in parallel, each on its own Xvfb.
/// </summary>
public abstract class WindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    protected WindowFixture Fixture { get; } = fixture;

    protected GameInstall Install => Fixture.Install;
}
