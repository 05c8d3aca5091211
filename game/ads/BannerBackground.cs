using System.Numerics;
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.AdsManager_Applovin;
using Layout = (System.Numerics.Vector3 Pos, System.Numerics.Vector2 Anchor, System.Numerics.Vector3 TxtPos, System.Numerics.Vector2 TxtAnchor);

namespace TreatmentRoom.Game;

/// <summary>
/// The plate the game shows behind the mediation manager's small banner or MREC: a UI object
/// under the manager's "BannerBGParent" with an "AdTxt" label, laid out by a fixed table of
/// positions. Positions without a row (the three middle ones) keep the layout last applied.
/// </summary>
internal sealed class BannerBackground
{
    // A row: the plate's anchored position and its anchor point (minimum and maximum alike), then its label's.
    public static readonly IReadOnlyDictionary<BannerPosition, Layout> SmallBannerLayouts = new Dictionary<BannerPosition, Layout>
    {
        [BannerPosition.TopLeft] = (new(150, 0, 0), new(0, 1), new(-20, 0, 0), new(1, 0)),
        [BannerPosition.TopCenter] = (new(0, 0, 0), new(0.5f, 1), new(0, 0, 0), new(0, 0)),
        [BannerPosition.TopRight] = (new(-150, 0, 0), new(1, 1), new(0, 0, 0), new(0, 0)),
        [BannerPosition.BottomLeft] = (new(150, 60, 0), new(0, 0), new(-20, -10, 0), new(1, 1)),
        [BannerPosition.BottomCenter] = (new(0, 60, 0), new(0.5f, 0), new(0, -10, 0), new(0, 1)),
        [BannerPosition.BottomRight] = (new(-150, 60, 0), new(1, 0), new(0, -10, 0), new(0, 1)),
    };

    public static readonly IReadOnlyDictionary<BannerPosition, Layout> MRecLayouts = new Dictionary<BannerPosition, Layout>
    {
        [BannerPosition.TopLeft] = (new(150, 0, 0), new(0, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.TopCenter] = (new(0, 0, 0), new(0.5f, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.TopRight] = (new(-150, 0, 0), new(1, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.BottomLeft] = (new(150, 250, 0), new(0, 0), new(-150, -10, 0), new(0.5f, 1)),
        [BannerPosition.BottomCenter] = (new(0, 250, 0), new(0.5f, 0), new(-150, -10, 0), new(0.5f, 1)),
        [BannerPosition.BottomRight] = (new(-150, 250, 0), new(1, 0), new(-150, -10, 0), new(0.5f, 1)),
    };

    private readonly AdsManager_Applovin _manager;
    private readonly string _name;
    private readonly IReadOnlyDictionary<BannerPosition, Layout> _layouts;
    private readonly string _showSite;

    /// <param name="name">The plate's object under "BannerBGParent".</param>
    /// <param name="showSite">The manager's name for showing this plate, under which a failure is said.</param>
    public BannerBackground(AdsManager_Applovin manager, string name, IReadOnlyDictionary<BannerPosition, Layout> layouts, string showSite)
    {
        _manager = manager;
        _name = name;
        _layouts = layouts;
        _showSite = showSite;
    }

    public Vector3 AnchorPosition { get; set; }
    public Vector2 MinAnchor { get; set; }
    public Vector2 MaxAnchor { get; set; }
    public Vector3 TxtAnchorPosition { get; set; }
    public Vector2 TxtMinAnchor { get; set; }
    public Vector2 TxtMaxAnchor { get; set; }
    public RectTransform? Ref { get; set; }
    public RectTransform? TxtRef { get; set; }

    /// <summary>The plate's rectangle, looked up on first use and again while it is missing.</summary>
    public RectTransform? Rect => Ref.Exists() ? Ref : Ref = _manager.Owner.FindChild("BannerBGParent")?.FindChild(_name)?.Get<RectTransform>();

    /// <summary>The plate's label rectangle, looked up like <see cref="Rect"/>.</summary>
    public RectTransform? Label => TxtRef.Exists() ? TxtRef : TxtRef = Rect?.Owner.FindChild("AdTxt")?.Get<RectTransform>();

    /// <summary>Lays the plate out for <paramref name="pos"/> and shows it; nothing with plates switched off or missing.</summary>
    public void Show(BannerPosition pos)
    {
        if (!_manager.isBannerBG || Rect is null || Label is null) return;
        try
        {
            if (_layouts.TryGetValue(pos, out var row))
            {
                AnchorPosition = row.Pos;
                MinAnchor = MaxAnchor = row.Anchor;
                TxtAnchorPosition = row.TxtPos;
                TxtMinAnchor = TxtMaxAnchor = row.TxtAnchor;
            }
            SetRectTransformPosition(Ref!, AnchorPosition, MinAnchor, MaxAnchor);
            SetRectTransformPosition(TxtRef!, TxtAnchorPosition, TxtMinAnchor, TxtMaxAnchor);
            Ref!.Owner.SetActive(true);
        }
        catch (Exception e) { _manager.ReportFailure(_showSite, e); }
    }

    public void Hide()
    {
        if (_manager.isBannerBG && Ref.Exists()) Ref!.Owner.SetActive(false);
    }

    private static void SetRectTransformPosition(RectTransform obj, Vector3 pos, Vector2 minAnchor, Vector2 maxAnchor)
    {
        obj.AnchoredPosition = new Vector2(pos.X, pos.Y);
        obj.AnchorMin = minAnchor;
        obj.AnchorMax = maxAnchor;
    }
}
