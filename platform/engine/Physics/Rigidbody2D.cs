namespace TreatmentRoom.Engine;

/// <summary>
/// A 2D body. Static and kinematic bodies are placed by their object's pose; switching one to
/// dynamic at run time makes it fall under gravity and collide with the scene's solid colliders.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType _type = BodyType.Static;

    public BodyType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Owner is not null) Runtime.Physics.BodyTypeChanged(this);
        }
    }
}

public enum BodyType { Static, Kinematic, Dynamic }
