namespace TreatmentRoom.Engine.Tests;

/// <summary>The kit's run over scene files the test writes, with this assembly's recording components.</summary>
public sealed class EngineRig(GameServices? services = null) : TestGame(files => files.Game(typeof(EngineRig).Assembly), services)
{
    /// <summary>What the recording components of this run wrote, in order.</summary>
    public List<string> Calls => CallLog.Of(Runtime);

    /// <summary>Clears the recorded calls (after set-up, before the part a test looks at).</summary>
    public void ClearCalls() => Calls.Clear();

    /// <summary>A new rig with the scene loaded, one frame run and the calls of that set-up cleared.</summary>
    public static EngineRig Settled(string name, string json)
    {
        var rig = new EngineRig();
        rig.Load(name, json);
        rig.Tick();
        rig.ClearCalls();
        return rig;
    }
}
