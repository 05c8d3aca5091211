namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>Base of the window test classes: the shared fixture of the window collection.</summary>
[Collection(WindowCollection.Name)]
public abstract class WindowTests(WindowFixture fixture)
{
    protected WindowFixture Fixture { get; } = fixture;

    protected GameInstall Install => Fixture.Install;
}
