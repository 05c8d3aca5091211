namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Asks the application to quit on its <see cref="Frame"/>-th frame.</summary>
public sealed class FixtureQuit : Component
{
    public int Frame;

    protected override void OnUpdate()
    {
        if (GameTime.FrameCount >= Frame) App.Quit();
    }
}
