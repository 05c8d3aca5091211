using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The paging machinery the level pager and the patient pager share: a strip of cards dragged by the
/// primary pointer, one page turned per swipe while the finger is still down, easing onto the page in
/// focus, emphasis of the focused card and an automatic move that turns one page per frame. Small
/// fingers that do not swipe tap instead: a side card, a page dot or an arrow goes to its page.
/// </summary>
public abstract class SwipePager : Component, IPager
{
    private const string Right = "right";
    private const string Left = "left";
    private const float SyntheticDrag = 40f;
    private const double EaseSeconds = 0.333;

    public bool startWelcomeScreen;
    [Required] public RectTransform?[] introImages = [];
    [NotInScene] public float wide;
    [NotInScene] public float mousePositionStartX;
    [NotInScene] public float mousePositionEndX;
    [NotInScene] public float dragAmount;
    [NotInScene] public float screenPosition;
    [NotInScene] public float lastScreenPosition;
    [NotInScene] public float lerpTimer;
    [NotInScene] public float lerpPage;
    public int pageCount = 1;
    public int counter;
    public int desiredPos;
    public string side = "";
    public int swipeThrustHold = 30;
    public int spaceBetweenProfileImages = 30;
    [NotInScene] public bool canSwipe;
    [NotInScene] public bool goToDesiredPos;
    [NotInScene] public bool isTapped;
    [NotInScene] public bool btnClicked;
    [Required, Needs(typeof(RectTransform))] public SceneObject cartoonWindow = null!;
    [NotInScene] public Vector3 fp;
    [NotInScene] public Vector3 lp;
    [NotInScene] public float dragDistance;
    [Required] public SceneObject?[] Select = [];

    /// <summary>One button over each card, by page: shown on every card but the focused one, whose own
    /// buttons take its taps, so a tap anywhere on a side card goes to that card.</summary>
    public SceneObject?[] Card_Taps = [];

    /// <summary>The arrow buttons either side of the strip, each hidden where there is no page its way.</summary>
    public SceneObject? Arrow_Previous;
    public SceneObject? Arrow_Next;

    // Only a press that began inside the band may drag the strip; without this, a swipe armed by an
    // earlier press would be dragged by a press on a button above or below the cards.
    private bool _pressDrags;
    // The press under way has turned a page by swiping.
    private bool _pressSwiped;

    protected override void OnStart()
    {
        wide = cartoonWindow.Get<RectTransform>()!.Width;
        float pageStep = wide + spaceBetweenProfileImages;
        for (int i = 1; i < introImages.Length; i++)
            introImages[i]!.AnchoredPosition = new Vector2(pageStep * i, 0);

        startWelcomeScreen = true;
        side = Right;
        counter = 0;
        goToDesiredPos = false;
        isTapped = false;
        btnClicked = false;
        dragDistance = Runtime.Screen.Height * 5 / 100;
    }

    /// <summary>
    /// A page a move may aim at. A target outside the cards (the last level's completion stores one
    /// past the last card) would otherwise ask for a page turn every frame forever.
    /// </summary>
    protected int PageInRange(int page) => introImages.Length == 0 ? 0 : Math.Clamp(page, 0, introImages.Length - 1);

    /// <summary>A side card, a page dot or an arrow: starts an automatic move to that page in the next frame.
    /// A press that has swiped a page already is no tap: let go on a card or an arrow, it moves nothing more.</summary>
    public void GoTo(int page)
    {
        if (!_pressSwiped) MoveTo(page);
    }

    /// <summary>Starts an automatic move to a page in the next frame.</summary>
    protected void MoveTo(int page)
    {
        desiredPos = PageInRange(page);
        isTapped = true;
        btnClicked = true;
    }

    /// <summary>The right arrow: one page on from the page in focus, or from the one a move is heading for.</summary>
    public void Next() => GoTo(Heading + 1);

    /// <summary>The left arrow: one page back.</summary>
    public void Previous() => GoTo(Heading - 1);

    /// <summary>A card, anything on one, or a side card's tap button.</summary>
    public bool Holds(SceneObject o)
    {
        for (int i = 0; i < Card_Taps.Length; i++)
            if (Card_Taps[i] == o) return true;
        for (var p = o; p is not null; p = p.Parent)
            for (int i = 0; i < introImages.Length; i++)
                if (introImages[i] is { } card && card.Owner == p) return true;
        return false;
    }

    public SceneObject? CurrentPage => introImages.Length == 0 ? null : introImages[PageInRange(Heading)]?.Owner;

    /// <summary>Left and right on a card, or a shoulder button: as the arrows.</summary>
    public void Turn(int direction)
    {
        if (direction < 0) Previous();
        else Next();
    }

    // Two quick taps on an arrow go two pages, even while the first move is still under way.
    private int Heading => goToDesiredPos || btnClicked ? desiredPos : counter;

    /// <summary>Runs between the highlight objects and the touch tracking of each frame.</summary>
    protected virtual void BeforeTouchTracking() { }

    /// <summary>Runs after a swipe has moved the focus to another page.</summary>
    protected virtual void OnPageTurned() { }

    protected override void OnUpdate()
    {
        if (counter < 0) counter = 0;

        for (int i = 0; i < Select.Length; i++)
            if (Select[i].Exists()) Select[i]!.SetActive(false);
        Select[counter]!.SetActive(true);
        ShowTapTargets();

        BeforeTouchTracking();
        TrackTouch();

        if (btnClicked && isTapped)
        {
            goToDesiredPos = true;
            btnClicked = false;
        }

        if (!startWelcomeScreen) return;

        Ease();
        ArmOnPress();
        FeedAutomaticMove();
        Drag();
        DecideSwipe();
        Release();
        LayOutCards();
    }

    private void ShowTapTargets()
    {
        for (int i = 0; i < Card_Taps.Length; i++)
            if (Card_Taps[i].Exists()) Card_Taps[i]!.SetActive(i != counter);
        int heading = Heading;
        Arrow_Previous.SetActiveIfExists(heading > 0);
        Arrow_Next.SetActiveIfExists(heading < introImages.Length - 1);
    }

    /// <summary>Shows the dot of the page in focus alone; a page without a dot leaves them as they are.</summary>
    protected void FollowDots(SceneObject?[] dots)
    {
        int page = counter;
        if (page < 0 || page >= dots.Length) return;
        for (int i = 0; i < dots.Length; i++)
            if (dots[i].Exists()) dots[i]!.SetActive(i == page);
    }

    private void TrackTouch()
    {
        if (Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                fp = new Vector3(touch.Position, 0);
                lp = fp;
                break;
            case TouchPhase.Moved:
                lp = new Vector3(touch.Position, 0);
                break;
            case TouchPhase.Ended:
                lp = new Vector3(touch.Position, 0);
                float dx = MathF.Abs(lp.X - fp.X);
                float dy = MathF.Abs(lp.Y - fp.Y);
                if (dx <= dragDistance && dy <= dragDistance)
                {
                    isTapped = true;
                    Log.Debug("Tap");
                }
                else if (dx > dy)
                {
                    isTapped = false;
                }
                break;
        }
    }

    private void Ease()
    {
        bool easing = (double)lerpTimer < EaseSeconds;
        lerpTimer += GameTime.DeltaTime;
        if ((double)lerpTimer >= EaseSeconds)
        {
            // Each frame covers a share of the way that grows with its length, so a few long frames
            // (the first ones after a scene load) used to leave the strip short of its card for good.
            // The frame that ends the easing puts it on the card.
            if (easing) screenPosition = lastScreenPosition = -lerpPage;
            return;
        }
        float t = Math.Clamp(lerpTimer * 3f, 0f, 1f);
        float position = lastScreenPosition + t * (-lerpPage - lastScreenPosition);
        screenPosition = position;
        lastScreenPosition = position;
    }

    private void ArmOnPress()
    {
        if (!Input.PointerPressed) return;
        _pressSwiped = false;
        var pointer = Input.PointerPosition;
        float height = Runtime.Screen.Height;
        if (pointer.Y > 0.12f * height && pointer.Y < 0.8f * height)
        {
            canSwipe = true;
            mousePositionStartX = pointer.X;
            _pressDrags = true;
        }
        else
        {
            _pressDrags = false;
        }
    }

    private void FeedAutomaticMove()
    {
        if (!goToDesiredPos) return;
        if (counter == desiredPos)
        {
            canSwipe = false;
            goToDesiredPos = false;
            isTapped = false;
            return;
        }
        dragAmount = desiredPos < counter ? SyntheticDrag : -SyntheticDrag;
        canSwipe = true;
    }

    private void Drag()
    {
        if (!Input.PointerHeld || !canSwipe || !_pressDrags) return;
        float x = Input.PointerPosition.X;
        mousePositionEndX = x;
        dragAmount = x - mousePositionStartX;
        screenPosition = lastScreenPosition + dragAmount;
    }

    private void DecideSwipe()
    {
        if (!(MathF.Abs(dragAmount) > swipeThrustHold) || !canSwipe) return;
        if (_pressDrags && Input.PointerHeld) _pressSwiped = true;
        canSwipe = false;
        lastScreenPosition = screenPosition;
        int n = introImages.Length;
        if (pageCount < n)
        {
            OnSwipeComplete();
        }
        else if (pageCount == n)
        {
            if (dragAmount < 0) lerpTimer = 0;
            else if (dragAmount > 0) OnSwipeComplete();
        }
    }

    private void Release()
    {
        if (!Input.PointerReleased) return;
        if (MathF.Abs(dragAmount) < swipeThrustHold) lerpTimer = 0;
        // The press is over: it must not stay armed for the next one, which may land on a button.
        canSwipe = false;
        _pressDrags = false;
    }

    // Less than a tenth of a pixel on a card as large as a 4K screen draws it.
    private const float SettledScale = 5e-5f;

    private void LayOutCards()
    {
        float pageStep = wide + spaceBetweenProfileImages;
        int focus;
        float focusScale;
        if (side == Right)
        {
            focus = pageCount - 1;
            focusScale = 1.2f;
        }
        else
        {
            focus = pageCount;
            focusScale = 1.3f;
        }
        float k = Math.Clamp(GameTime.DeltaTime * 5f, 0f, 1f);

        for (int i = 0; i < introImages.Length; i++)
        {
            var card = introImages[i]!;
            card.AnchoredPosition = new Vector2(screenPosition + pageStep * i, 0);
            var image = card.Owner.Get<Image>();
            float target, alpha;
            if (i == focus)
            {
                if (image is null) continue;
                target = focusScale;
                alpha = 1f;
            }
            else
            {
                target = 0.7f;
                alpha = 0.5f;
            }
            var transform = card.Owner.Transform;
            var scale = transform.LocalScale;
            var eased = scale + (new Vector3(target) - scale) * k;
            // The ease comes ever more slowly to its end: it would go on changing the card, by less
            // than a screen shows, for seconds after it looks settled, and each change draws the card again.
            var left = Vector3.Abs(new Vector3(target) - eased);
            if (MathF.Max(left.X, MathF.Max(left.Y, left.Z)) < SettledScale) eased = new Vector3(target);
            transform.LocalScale = eased;
            if (image is not null) image.Color = image.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Turns the page once a drag has passed the threshold.</summary>
    protected void OnSwipeComplete()
    {
        int n = introImages.Length;
        counter = Math.Clamp(counter, 0, n - 1);
        lastScreenPosition = screenPosition;
        float pageStep = wide + spaceBetweenProfileImages;

        if (dragAmount > 0)
        {
            if (pageCount == 0)
            {
                lerpTimer = 0;
                lerpPage = 0;
                return;
            }
            counter -= 1;
            if (side == Right) pageCount -= 1;
            pageCount -= 1;
            lerpTimer = 0;
            side = Left;
            if (pageCount < 0) pageCount = 0;
            lerpPage = pageStep * pageCount;
            OnPageTurned();
        }
        else if (dragAmount < 0)
        {
            counter += 1;
            if (side == Left) pageCount += 1;
            lerpPage = pageStep * pageCount;
            lerpTimer = 0;
            side = Right;
            pageCount += 1;
            OnPageTurned();
        }
    }
}
