namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>Button target: records each operation that ran, with its argument and frame.</summary>
public sealed class FixtureClicks : Component
{
    public List<string> Calls { get; } = new();
    public List<long> Frames { get; } = new();

    public void Hit() => Record("Hit");

    public void Other() => Record("Other");

    public void Named(string name) => Record("Named:" + name);

    public void Numbered(int number) => Record("Numbered:" + number);

    private void Record(string call)
    {
        Calls.Add(call);
        Frames.Add(GameTime.FrameCount);
    }
}
