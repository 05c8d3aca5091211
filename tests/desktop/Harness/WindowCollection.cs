namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Window tests share one display and run one window at a time: pointer tests find their window
/// by its title, and a software-rendered window at 60 fps keeps several cores busy on its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
