namespace TreatmentRoom.Game;

/// <summary>A place on the patient that accepts the tool whose collider object is tagged <see cref="Name"/>.</summary>
public interface ITreatmentPoint
{
    string Name { get; }
}
