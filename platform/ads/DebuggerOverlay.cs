/*
 * Builds the debugger's widget tree once, in the constructor, and afterwards only changes texts,
 * dot colours and active flags. Show forces a redraw and claims the input if it is free, Refresh
 * copies the mediation SDK's state into the widgets when the host's version differs from the one
 * last drawn, and Hide gives the input back. Whatever changes a listed value has to move the
 * host's version on, or an open screen keeps its old text.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The mediation debugger: a screen over the game listing whether the SDK started, its key
/// (masked: the key is never shown in the clear) and every ad unit with its state. It owns the
/// input while open; its close button (or Escape) takes it away.
/// </summary>
internal sealed class DebuggerOverlay
{
    /// <summary>
    /// Rows are made up front and reused; units beyond this count appear only as a number in the
    /// last line.
    /// </summary>
    private const int Rows = 10;
    private const float RowHeight = 32;
    private readonly AdsHost _host;
    private readonly Text _key;
    private readonly Text _started;
    private readonly Text _network;
    private readonly (SceneObject Row, Text Format, Text Unit, Text Fill, Text State, Image Dot)[] _rows = new (SceneObject, Text, Text, Text, Text, Image)[Rows];
    private readonly Text _more;
    /// <summary>
    /// The host version the texts were last drawn from; Show puts it back to -1 so that its Refresh
    /// does not stop at the version test.
    /// </summary>
    private int _shownVersion = -1;

    public DebuggerOverlay(AdsLayer layer, AdsHost host)
    {
        _host = host;
        Root = AdsStyle.Fill(layer.Root, "Debugger");
        AdsStyle.Panel(Root, AdsStyle.Shade).BlocksInput = true;
        // AdsLayer adds the driver to its root before it constructs this overlay, and that order
        // must stay: the lookup here has no fallback.
        var driver = layer.Root.Get<AdsLayerDriver>()!;

        var card = AdsStyle.Rect(Root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 620));
        AdsStyle.Panel(card, Color.White, 32, shadow: true);
        // A square strip from 44 to 88 below the card's top, under the lower half of the rounded
        // band, so the band meets the white card with a straight edge.
        AdsStyle.Panel(AdsStyle.Rect(card, "BandBase", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(960, 44)), AdsStyle.Grape);
        var band = AdsStyle.Rect(card, "Band", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(960, 88));
        AdsStyle.Panel(band, AdsStyle.Grape, 32);
        AdsStyle.Label(AdsStyle.Rect(band, "Title", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(700, 56)),
            "Mediation Debugger", 40, Color.White, bold: true, TextAlign.Left);

        _started = Line(card, "Started", 0);
        _key = Line(card, "SdkKey", 1);
        _network = Line(card, "Network", 2);

        var header = AdsStyle.Rect(card, "Header", new Vector2(0, 1), new Vector2(40, -236), new Vector2(880, 36));
        Columns(header, out var f, out var u, out var n, out var s);
        f.Value = "Format"; u.Value = "Ad unit"; n.Value = "Fill · latency"; s.Value = "State";
        f.Bold = u.Bold = n.Bold = s.Bold = true;
        for (int i = 0; i < Rows; i++)
        {
            // Anchor and pivot are both the card's top left, so y is the row's top edge: 276 below
            // the card's top for the first row, 310 for the second. The step of 34 leaves 2 units
            // between rows.
            var row = AdsStyle.Rect(card, "Unit" + (i + 1), new Vector2(0, 1), new Vector2(40, -276 - i * 34), new Vector2(880, RowHeight));
            // The dot spans 756 to 772, in the gap between the fill column, which ends at 740, and
            // the state column at 784.
            var dot = AdsStyle.Panel(AdsStyle.Rect(row, "Dot", new Vector2(0, 0.5f), new Vector2(756, 0), new Vector2(16, 16)), AdsStyle.Mint, 8);
            Columns(row, out var format, out var unit, out var fill, out var state);
            _rows[i] = (row, format, unit, fill, state, dot);
            row.SetActive(false);
        }
        _more = AdsStyle.Label(AdsStyle.Rect(card, "More", new Vector2(0, 0), new Vector2(40, 12), new Vector2(880, 30)),
            "", 20, AdsStyle.Navy, align: TextAlign.Left);

        var close = AdsStyle.Rect(Root, "Close", new Vector2(1, 1), new Vector2(-28, -28), new Vector2(104, 104));
        AdsStyle.Panel(close, Color.White, 52, shadow: true);
        AdsStyle.Label(AdsStyle.Fill(close, "Label"), "×", 76, AdsStyle.Navy, bold: true);
        var button = close.Add<Button>();
        button.Back = true;
        // The click is bound by method name to the driver, which reaches Hide through the host's
        // layer.
        button.AddListener(driver, nameof(AdsLayerDriver.CloseDebugger));

        Root.SetActive(false);
    }

    public SceneObject Root { get; }
    /// <summary>
    /// Read from the scene object itself, so there is no second flag to keep in step.
    /// </summary>
    public bool Visible => Root.ActiveSelf;

    public void Show()
    {
        _shownVersion = -1;
        Root.SetActive(true);
        // Must come after SetActive, because Refresh returns at once while the root is inactive.
        Refresh();
        // An owner already in place keeps the input; Hide in turn releases it only if this root
        // holds it, so another owner is not cut off.
        if (_host.Runtime.Input.Owner is null) _host.Runtime.Input.Owner = Root;
    }

    public void Hide()
    {
        Root.SetActive(false);
        if (_host.Runtime.Input.Owner == Root) _host.Runtime.Input.Owner = null;
    }

    /// <summary>Redraws the lists only when some unit's state has changed since.</summary>
    public void Refresh()
    {
        if (!Visible || _shownVersion == _host.Version) return;
        _shownVersion = _host.Version;
        var sdk = _host.Mediation;
        _started.Value = "Started: " + (sdk.IsStarted ? "yes" : "no");
        _key.Value = "SDK key: " + sdk.MaskedSdkKey;
        _network.Value = $"Network: {(_host.Offline ? "offline" : "online")}, starts {(sdk.Network.StartSucceeds ? "succeed" : "fail")}";
        int i = 0, total = 0;
        foreach (var (format, unit, state) in sdk.Units())
        {
            total++;
            // Goes on instead of breaking out, so total counts the units that have no row: with 13
            // units ten are listed and the last line says 3 more.
            if (i >= Rows) continue;
            var row = _rows[i++];
            row.Format.Value = format.ToString();
            row.Unit.Value = unit;
            // Settings belong to the format, so two units of one format show the same figures. A
            // fill rate of 0.5 reads as 50 percent, written in the current culture.
            var fill = sdk.Network[format];
            row.Fill.Value = $"{fill.FillRate:P0} · {fill.Latency:0.0} s";
            row.State.Value = state.ToString();
            row.Dot.Color = state switch
            {
                AdUnitState.Ready or AdUnitState.Showing => AdsStyle.Mint,
                AdUnitState.Loading => AdsStyle.Sunny,
                AdUnitState.Failed => AdsStyle.Coral,
                _ => AdsStyle.Sky,
            };
            row.Row.SetActive(true);
        }
        // Carries on from the first unused index: with 3 units, rows 3 to 9 are switched off,
        // which clears what an earlier, longer list left there.
        for (; i < Rows; i++) _rows[i].Row.SetActive(false);
        _more.Value = total == 0 ? "No ad units used yet." : total > Rows ? $"… and {total - Rows} more" : "";
    }

    private static Text Line(SceneObject card, string name, int index) =>
        AdsStyle.Label(AdsStyle.Rect(card, name, new Vector2(0, 1), new Vector2(40, -108 - index * 40), new Vector2(880, 36)),
            "", 26, AdsStyle.Navy, align: TextAlign.Left);

    /// <summary>
    /// Shared by the header and the unit rows, so the headings stay lined up with their values when
    /// an offset changes here.
    /// </summary>
    private static void Columns(SceneObject row, out Text format, out Text unit, out Text fill, out Text state)
    {
        format = Column(row, "Format", 0, 220);
        unit = Column(row, "AdUnit", 230, 320);
        fill = Column(row, "Fill", 560, 180);
        state = Column(row, "State", 784, 136);
    }

    private static Text Column(SceneObject row, string name, float x, float width) =>
        AdsStyle.Label(AdsStyle.Rect(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, RowHeight)),
            "", 22, AdsStyle.Navy, align: TextAlign.Left);
}
