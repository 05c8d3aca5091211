namespace TreatmentRoom.Engine;

/// <summary>Implemented by components that advance with the animation step of the frame.</summary>
public interface IAnimated
{
    void Advance(float deltaTime, float unscaledDeltaTime);
}
