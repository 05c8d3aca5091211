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
/// Without a mouse: while the focus shows, the active tool wears the focus ring; a press (Enter, Space,
/// A) picks it up, the next one sends it gliding to the point that takes it, as a drop there does;
/// the arrows carry it meanwhile (close to its point it goes the rest of the way itself), and Escape
/// or B lets it glide home as a wrong drop does.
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

    /// <summary>How long a tool sent by a key takes to reach its point, in seconds of game time.</summary>
    public float Send_Seconds = 0.4f;

    // A carry key moves the tool this far, and closer than Snap to its point it goes there itself (design pixels).
    private const float CarryStep = 60;
    private const float Snap = 110;

    private bool _carried;
    private bool _sending;
    private bool _arrived;
    private float _sent;
    private Vector3 _sendFrom;

    /// <summary>Held by the keys (picked up with a press, not with the pointer).</summary>
    public bool Carried => _carried;

    /// <summary>On its way back to the tray after a release: not to be picked up until it is home.</summary>
    public bool Gliding => _gliding;

    protected override void OnEnable()
    {
        dragging = false;
        _carried = _sending = _arrived = false;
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
        if (KeyPlay()) return;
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

    /// <summary>The keys' part of the frame; true while the keys hold the tool.</summary>
    private bool KeyPlay()
    {
        var focus = Runtime.Ui.Focus;
        if (_carried && !focus.Visible)
        {
            // The player took the mouse: the tool goes home as when a finger lets go.
            LetGo();
            return false;
        }
        if (dragging || Runtime.Time.Scale <= 0 || ScreenBox() is not { } box || Runtime.Ui.HitTest(box.Center) is not null) return _carried;
        focus.MarkWorld(Owner, box.Center, box.Size, holdsBack: _carried);
        if (_sending)
        {
            Send();
            return true;
        }
        if (_arrived)
        {
            // At its point a frame on and still here: no point took it, so it was a wrong drop.
            _arrived = false;
            LetGo();
            return false;
        }
        var nav = Input.Navigation;
        if (!_carried)
        {
            if (nav == NavAction.Press) PickUp();
            return _carried;
        }
        if (Input.EscapePressed) LetGo();
        else if (nav == NavAction.Press) StartSending();
        else if (nav is NavAction.Up or NavAction.Down or NavAction.Left or NavAction.Right) Carry(nav);
        return _carried;
    }

    private void PickUp()
    {
        _carried = true;
        _pressedAt = Owner.Transform.Position;
        if (Lift.Exists()) Lift!.Play();
        Pick.SetActiveIfExists(true);
        Drop.SetActiveIfExists(false);
        Arrow.Instance!.Arrow_OFF();
    }

    private void Carry(NavAction way)
    {
        if (mainObject is not { } camera || !mainObject.Exists()) return;
        var step = way switch
        {
            NavAction.Up => new Vector2(0, CarryStep),
            NavAction.Down => new Vector2(0, -CarryStep),
            NavAction.Left => new Vector2(-CarryStep, 0),
            _ => new Vector2(CarryStep, 0),
        };
        var p = Owner.Transform.Position;
        var screen = camera.WorldToScreen(new Vector2(p.X, p.Y)) + step;
        screen = Vector2.Clamp(screen, Vector2.Zero, Screen.Size);
        var world = camera.ScreenToWorld(screen);
        Owner.Transform.Position = new Vector3(world.X, world.Y, 0);
        if (TargetScreen() is { } target && Vector2.Distance(screen, target) < Snap) StartSending();
    }

    private void StartSending()
    {
        if (TargetWorld() is null)
        {
            LetGo();
            return;
        }
        _sending = true;
        _sent = 0;
        _sendFrom = Owner.Transform.Position;
    }

    // Straight along the guide's way, from where the tool is to the middle of its point, easing in.
    private void Send()
    {
        if (TargetWorld() is not { } target)
        {
            _sending = false;
            LetGo();
            return;
        }
        _sent += GameTime.DeltaTime;
        float t = Send_Seconds > 0 ? Math.Clamp(_sent / Send_Seconds, 0f, 1f) : 1f;
        float eased = t * t * (3 - 2 * t);
        Owner.Transform.Position = Vector3.Lerp(_sendFrom, new Vector3(target.X, target.Y, 0), eased);
        if (t < 1f) return;
        _sending = false;
        _arrived = true;
    }

    // Let go by the keys: as a finger's release, a wrong drop when it was carried away from the tray.
    private void LetGo()
    {
        _carried = _sending = _arrived = false;
        if (Misses.Exists() && Vector3.Distance(Owner.Transform.Position, _pressedAt) > MissDistance) Misses.Add();
        Pick.SetActiveIfExists(false);
        StartGliding();
    }

    /// <summary>The middle of the active point that takes this tool, in world units.</summary>
    private Vector2? TargetWorld()
    {
        var tag = ToolCollider()?.Owner.Tag ?? Owner.Tag;
        foreach (var c in Runtime.Components)
        {
            if (c is not ITreatmentPoint point || !c.IsActiveAndEnabled || point.Name != tag) continue;
            if (c.Owner.Get<Collider2D>() is { } area)
            {
                var (min, max) = area.Bounds();
                return (min + max) * 0.5f;
            }
            var p = c.Owner.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        return null;
    }

    private Vector2? TargetScreen() => TargetWorld() is { } w && mainObject.Exists() ? mainObject!.WorldToScreen(w) : null;

    // The tool's collider: on its own object or a child's.
    private Collider2D? ToolCollider()
    {
        if (Owner.Get<Collider2D>() is { } own) return own;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy && children[i].Get<Collider2D>() is { } c) return c;
        return null;
    }

    /// <summary>The tool on screen (screen pixels y up): its collider's box, for the focus ring.</summary>
    private (Vector2 Center, Vector2 Size)? ScreenBox()
    {
        if (!mainObject.Exists() || ToolCollider() is not { } collider) return null;
        var (min, max) = collider.Bounds();
        var a = mainObject!.WorldToScreen(min);
        var b = mainObject.WorldToScreen(max);
        var center = (a + b) * 0.5f;
        if (center.X < 0 || center.Y < 0 || center.X > Screen.Size.X || center.Y > Screen.Size.Y) return null;
        return (center, Vector2.Abs(b - a));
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
