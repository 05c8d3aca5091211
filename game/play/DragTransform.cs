using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A tool the player presses, drags and lets go. While held it follows the pointer; after a release
/// it glides back to its rest pose on the tray (easing out over <see cref="Glide_Seconds"/> of game
/// time), and only there takes its resting look and shows the guide arrow again. While it glides it
/// cannot be picked up, and it touches no treatment point on its way: a press on it then reaches
/// whatever lies beneath. The drag flags are shared by every tool, so whichever active tool updates
/// first after a release is the one that glides home.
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

    /// <summary>How long a let-go tool takes to glide home, in seconds of game time; 0 puts it there at once.</summary>
    public float Glide_Seconds = 0.3f;

    private bool _gliding;
    private float _glided;
    private Vector3 _glideFrom;
    private Vector3 _glideFromAngles;
    // The collider taken off for the glide, so that only it is put back.
    private Collider2D? _switchedOff;

    /// <summary>On its way back to the tray after a release: not to be picked up until it is home.</summary>
    public bool Gliding => _gliding;

    protected override void OnEnable()
    {
        dragging = false;
        StopGliding();
        RestorePose();
    }

    // A tool the treatment chain hides mid-glide must not stay untouchable when it comes back.
    protected override void OnDisable() => StopGliding();

    protected override void OnPointerDown()
    {
        if (_gliding) return;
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
        if (_gliding)
        {
            Glide();
            return;
        }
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
            checkPos = false;
            Pick.SetActiveIfExists(false);
            StartGliding();
        }
    }

    private void StartGliding()
    {
        // A tool let go where it rests (one the treatment chain has just put back) has no way to go.
        if (Glide_Seconds <= 0 || Object is not { } rest || !rest.Owner.Exists() || AtRest(rest))
        {
            Land();
            return;
        }
        _gliding = true;
        _glided = 0;
        _glideFrom = rest.LocalPosition;
        _glideFromAngles = rest.LocalEulerAngles;
        SetCollider(false);
    }

    private bool AtRest(Transform rest) =>
        Vector3.DistanceSquared(rest.LocalPosition, new Vector3(X, Y, Z)) < 1e-8f
        && Vector3.DistanceSquared(rest.LocalEulerAngles, new Vector3(A, B, C)) < 1e-6f;

    private void Glide()
    {
        _glided += GameTime.DeltaTime;
        float t = Math.Clamp(_glided / Glide_Seconds, 0f, 1f);
        if (t >= 1f || Object is not { } rest || !rest.Owner.Exists())
        {
            StopGliding();
            Land();
            return;
        }
        // Ease-out: quick off the finger, settling softly into the tray.
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        rest.LocalPosition = Vector3.Lerp(_glideFrom, new Vector3(X, Y, Z), eased);
        rest.LocalEulerAngles = Vector3.Lerp(_glideFromAngles, new Vector3(A, B, C), eased);
    }

    private void Land()
    {
        Drop.SetActiveIfExists(true);
        Pick.SetActiveIfExists(false);
        Arrow.Instance!.Arrow_On();
        RestorePose();
    }

    private void StopGliding()
    {
        if (!_gliding) return;
        _gliding = false;
        SetCollider(true);
    }

    private void SetCollider(bool on)
    {
        if (!on)
        {
            _switchedOff = Owner.Get<Collider2D>() is { Enabled: true } collider ? collider : null;
            if (_switchedOff is not null) _switchedOff.Enabled = false;
        }
        else if (_switchedOff is not null)
        {
            _switchedOff.Enabled = true;
            _switchedOff = null;
        }
    }

    private void RestorePose()
    {
        if (Object is not { } rest || !rest.Owner.Exists()) return;
        rest.LocalPosition = new Vector3(X, Y, Z);
        rest.LocalEulerAngles = new Vector3(A, B, C);
    }
}
