namespace TreatmentRoom.Engine;

/// <summary>One step of a script, as its kind read it; the step plays itself through the runner's input.</summary>
/// <param name="Number">Its place in the script, from 1.</param>
/// <param name="Description">How errors name it ("wait 1.5", "press Menu.Play").</param>
public abstract record ScriptStep(int Number, string Description)
{
    /// <summary>The step's frames: each item is one frame whose input the step has fed; the step is complete when the sequence ends
    /// (or when it calls <see cref="ScriptRunner.Fail"/>).</summary>
    public abstract IEnumerable<object?> Play(ScriptRunner runner);
}
