using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A tool the player presses, drags and lets go. While held it follows the pointer; after a release
/// it jumps back to its rest pose at the next frame update. The drag flags are shared by every tool, so
/// whichever active tool updates first after a release is the one that restores.
/// </summary>
public sealed class DragTransform : Component, IDraggableTool
{
    public SceneObject? Pick;
    public SceneObject? Drop;

    /// <summary>Sounds as the tool is picked up.</summary>
    public AudioSource? Lift;
    public static bool dragging;
    public float distance;
    public Transform? Object;
    public float X, Y, Z;
    public float A, B, C;
    public static bool checkPos;
    public Transform? mainCam;
    public Camera? mainObject;

    /// <summary>Told when the tool is let go away from its target; a tap that leaves it on the tray is not a miss.</summary>
    public WrongDrops? Misses;

    // How far, in world units, a tool has to be carried before letting it go counts as a wrong drop.
    private const float MissDistance = 1f;
    private Vector3 _pressedAt;

    protected override void OnEnable()
    {
        dragging = false;
        RestorePose();
    }

    protected override void OnPointerDown()
    {
        // Without a camera transform the distance keeps its last value: the ray's depth is dropped
        // anyway, since a held tool is always placed at z = 0.
        if (mainCam is { } cam && cam.Owner.Exists())
            distance = Vector3.Distance(Owner.Transform.Position, cam.Position);
        dragging = true;
        _pressedAt = Owner.Transform.Position;
        if (Lift.Exists()) Lift!.Play();
    }

    protected override void OnPointerUp()
    {
        dragging = false;
        checkPos = true;
        // A tool that reached its point was taken away while held and hears no release.
        if (Misses.Exists() && Vector3.Distance(Owner.Transform.Position, _pressedAt) > MissDistance) Misses.Add();
    }

    protected override void OnUpdate()
    {
        if (dragging)
        {
            Pick.SetActiveIfExists(true);
            Drop.SetActiveIfExists(false);
            Arrow.Instance!.Arrow_OFF();
            if (mainObject.Exists())
            {
                var point = mainObject!.ScreenPointToRay(Input.PointerPosition).GetPoint(distance);
                Owner.Transform.Position = new Vector3(point.X, point.Y, 0);
            }
        }
        else if (checkPos)
        {
            Drop.SetActiveIfExists(true);
            Pick.SetActiveIfExists(false);
            Arrow.Instance!.Arrow_On();
            RestorePose();
            checkPos = false;
        }
    }

    private void RestorePose()
    {
        if (Object is not { } rest || !rest.Owner.Exists()) return;
        rest.LocalPosition = new Vector3(X, Y, Z);
        rest.LocalEulerAngles = new Vector3(A, B, C);
    }
}
