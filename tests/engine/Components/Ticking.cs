namespace TreatmentRoom.Engine.Tests;

/// <summary>A base class whose frame update notes the object's name; subclasses inherit it without a method of their own.</summary>
public abstract class Ticking : Component
{
    protected override void OnUpdate() => CallLog.Add(this, Owner.Name + ".Update");
}
