/*
 * Gives scene loading a plain target with members of many types and no behaviour. Text, arrays and
 * collections start out empty instead of null, while the single references stay null until
 * something sets them.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests;

/// <summary>One field of each kind a scene file can set, none of them required.</summary>
public sealed class Fields : Component
{
    public int Number;
    public float Amount;
    public string Text = "";
    public bool Flag;
    public Vector2 Point;
    public Vector3 Place;
    public Color Tint = Color.White;
    public BodyType Kind;
    public SceneObject? Target;
    public Transform? Spot;
    public Recorder? Other;
    [Needs(typeof(Animation))] public SceneObject? Tray;
    public Rigidbody2D? Body;
    public SceneObject?[] Many = [];
    public List<int> Numbers = new();
    public Vector2[] Route = [];
    public Dictionary<string, int> Counts = new();
    /// <summary>
    /// A property, where the other members are fields, so both forms are covered.
    /// </summary>
    public Color Shade { get; set; } = Color.White;
    [NotInScene] public int State;
}
