/*
 * Draws one simulated banner or MREC and keeps two on/off states apart: the strip's own active
 * flag says whether the view is shown, the inner ad's flag whether an ad has loaded. The
 * constructor builds the children once with both flags off, and later calls only switch, move,
 * resize, recolour or destroy what is there. A view shown before its ad has loaded is therefore
 * just the strip in its background colour. The ad stays centred at its fixed size however wide the
 * strip becomes.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// One banner or MREC on the SDKs' canvas: a strip of its width in its background colour, with the
/// test ad of its fixed size in the middle once one has loaded. Hidden until it is shown.
/// </summary>
internal sealed class AdView
{
    public static readonly Vector2 BannerSize = new(320, 50);
    public static readonly Vector2 MrecSize = new(300, 250);

    private readonly SceneObject _content;
    private readonly Image _background;
    private readonly RectTransform _rect;
    private readonly Vector2 _adSize;

    public AdView(AdsLayer layer, string name, AdFormat format, string network, Color accent)
    {
        // Only Mrec gets the 300 by 250 box; any other format falls to the banner's size, and to
        // the banner's artwork below.
        _adSize = format == AdFormat.Mrec ? MrecSize : BannerSize;
        Root = AdsStyle.Rect(layer.Views, name, new Vector2(0.5f, 1), Vector2.Zero, _adSize);
        _rect = Root.Get<RectTransform>()!;
        _background = AdsStyle.Panel(Root, Color.Clear);
        _content = AdsStyle.Rect(Root, "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, _adSize);
        if (format == AdFormat.Mrec) BuildMrec(network, accent);
        else BuildBanner(network, accent);
        _content.SetActive(false);
        Root.SetActive(false);
    }

    public SceneObject Root { get; }
    public bool Visible => Root.ActiveSelf;
    /// <summary>
    /// Reads the ad's own flag, so it can be true while the strip is hidden.
    /// </summary>
    public bool Loaded => _content.ActiveSelf;

    /// <summary>Anchors the view at a fraction of the screen (0,1 top-left … 1,0 bottom-right).</summary>
    public void Place(Vector2 anchor)
    {
        // Anchor and pivot take the same fraction, which keeps the view inside the screen at its
        // edge: at (0, 1) its own top-left corner meets the screen's.
        _rect.Anchor = anchor;
        _rect.Pivot = anchor;
    }

    /// <summary>
    /// A strip may be wider than its ad but not narrower: for a banner 800 gives 800, while 200,
    /// NaN or infinity give 320. The height stays the ad's.
    /// </summary>
    public void SetWidth(float width) => _rect.SizeDelta = new Vector2(float.IsFinite(width) && width > _adSize.X ? width : _adSize.X, _adSize.Y);

    public void SetBackground(Color color) => _background.Color = color;

    public void SetVisible(bool visible) => Root.SetActive(visible);

    public void SetLoaded(bool loaded) => _content.SetActive(loaded);

    public void Destroy() => Root.Runtime.Destroy(Root);

    // The ad itself takes the pointer, as a phone's ad view does: a press on it never reaches the game's buttons under it.
    private void BuildBanner(string network, Color accent)
    {
        AdsStyle.Panel(_content, Color.White, 12, shadow: true).BlocksInput = true;
        AdsStyle.Panel(AdsStyle.Rect(_content, "Accent", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(12, 50)), accent, 6);
        AdsStyle.Badge(_content, new Vector2(0, 0.5f), new Vector2(22, 0), 0.8f);
        // The offsets are measured inside the 320-wide ad, not the strip, so widening the strip
        // does not disturb them.
        AdsStyle.Label(AdsStyle.Rect(_content, "Title", new Vector2(0, 1), new Vector2(104, -6), new Vector2(170, 22)),
            "Test banner 320×50", 17, AdsStyle.Navy, bold: true, TextAlign.Left);
        AdsStyle.Label(AdsStyle.Rect(_content, "Network", new Vector2(0, 0), new Vector2(104, 6), new Vector2(170, 18)),
            network, 13, AdsStyle.Navy, align: TextAlign.Left);
        AdsStyle.Rect(_content, "Art", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(42, 42)).Add<Image>().Art = AdsLayer.Illustration;
    }

    private void BuildMrec(string network, Color accent)
    {
        AdsStyle.Panel(_content, AdsStyle.Cream, 24, shadow: true).BlocksInput = true;
        // Shares the accent colour with the band added next: this 32-high piece, set 32 down, lies
        // behind the lower half of that 64-high band.
        AdsStyle.Panel(AdsStyle.Rect(_content, "BandBase", new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(300, 32)), accent);
        AdsStyle.Panel(AdsStyle.Rect(_content, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 64)), accent, 24);
        AdsStyle.Badge(_content, new Vector2(0, 1), new Vector2(14, -16));
        AdsStyle.Label(AdsStyle.Rect(_content, "Size", new Vector2(1, 1), new Vector2(-14, -18), new Vector2(120, 26)),
            "300×250", 18, Color.White, bold: true, TextAlign.Right);
        var art = AdsStyle.Rect(_content, "Art", new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(104, 104));
        art.Add<Image>().Art = AdsLayer.Illustration;
        AdsStyle.Label(AdsStyle.Rect(_content, "Title", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(280, 28)),
            "Test MREC", 26, AdsStyle.Navy, bold: true);
        AdsStyle.Label(AdsStyle.Rect(_content, "Network", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(280, 22)),
            network, 16, AdsStyle.Navy);
    }
}
