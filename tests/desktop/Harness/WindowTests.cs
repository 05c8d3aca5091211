namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Base of the window test classes: each class has a window fixture (a display) of its own, so the
/// classes run side by side while the tests of one class open their windows one after another.
/// </summary>
public abstract class WindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    protected WindowFixture Fixture { get; } = fixture;

    protected GameInstall Install => Fixture.Install;
}
