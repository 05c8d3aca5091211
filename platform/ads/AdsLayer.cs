using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The SDKs' own top canvas, kept across scene loads and drawn above every scene canvas: the
/// banner and MREC views first, the full-screen overlay over them, the debugger on top.
/// </summary>
internal sealed class AdsLayer
{
    /// <summary>Drawn after every canvas a scene can sensibly have.</summary>
    public const int CanvasOrder = 30000;

    /// <summary>The picture in the middle of the test ads, under the game's art folder.</summary>
    public const string Illustration = "sdk/test-ad.svg";

    public AdsLayer(AdsHost host)
    {
        var runtime = host.Runtime;
        Root = runtime.CreateObject("AdsCanvas");
        Root.KeepOnSceneLoad = true;
        Root.Add<RectTransform>();
        Root.Add<Canvas>().Order = CanvasOrder;
        Root.Add<AdsLayerDriver>().Host = host;
        Views = AdsStyle.Fill(Root, "Views");
        FullScreen = new FullScreenOverlay(this);
        Debugger = new DebuggerOverlay(this, host);
    }

    public SceneObject Root { get; }
    public SceneObject Views { get; }
    public FullScreenOverlay FullScreen { get; }
    public DebuggerOverlay Debugger { get; }
}
