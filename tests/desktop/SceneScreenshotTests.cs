/*
 * Compares screenshots of the real game with a headless layout of the same scene. RenderAndCheck
 * does the work for both theories: it runs the game, rejects flat or placeholder pictures, then
 * maps sample points of the layout's rectangles into window pixels and compares colours. Last it
 * checks the bars around the picture. Game and layout get the same Frames and Step, and must, as
 * the comparison holds just for the same moment of animation.
 */
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// Every scene of the game's catalogue, rendered by the real executable and checked pixel by
/// pixel against what the engine asks to draw in the same (fixed-step) run: flat rectangles of
/// the layout have their colour exactly where the letterbox puts them, at any window size.
/// </summary>
public sealed class SceneScreenshotTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const int Frames = 60;
    /// <summary>
    /// 60 frames of 1/60 s put both runs at one second of game time, whatever the speed of the
    /// machine.
    /// </summary>
    private const float Step = 1f / 60;
    private static readonly SKColor Bars = new(22, 29, 46);

    public static TheoryData<string> Scenes()
    {
        // The theory's cases are read from the built install's scene catalogue, so a scene added
        // there is tested without a change here.
        var install = GameInstall.Built();
        var types = new ComponentTypes(typeof(LoadGame).Assembly);
        var data = new TheoryData<string>();
        foreach (var name in new SceneCatalogue(install.Scenes, types).Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// At 1920x1080 the 16:9 design fills the window. 1000x800 and 1440x1080 are taller and leave
    /// bars above and below; 1600x700 is wider and leaves them at the sides.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "MainScene", 1920, 1080 },
        { "MainScene", 1000, 800 },
        { "MainScene", 1600, 700 },
        { "CharacterSelection", 1440, 1080 },
    };

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_renders_its_layout(string scene) => RenderAndCheck(scene, 1280, 720);

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_layout_scales_into_any_window_with_calm_bars_around_it(string scene, int width, int height) =>
        RenderAndCheck(scene, width, height);

    private void RenderAndCheck(string scene, int width, int height)
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder($"{scene}-{width}x{height}");
        var shot = Path.Combine(folder, "shot.png");
        var run = Fixture.Run(["--scene", scene, "--offline", "--frames", $"{Frames}", "--fixed-step", $"{Step:R}",
            "--size", $"{width}x{height}", "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.LogErrors);

        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20, $"{scene}: the picture is (nearly) one flat colour");
        // The missing-art placeholder is magenta and white; real art never is.
        Assert.True(picture.Share(new SKRectI(0, 0, width, height), new SKColor(255, 0, 255), 0) < 0.001, $"{scene}: placeholder art on screen");

        using var layout = new HeadlessLayout(Install, scene, Frames, Step, Fixture.NewFolder("layout"));
        var points = layout.EdgePoints();
        // A layout that yields no points would otherwise pass with nothing compared.
        Assert.NotEmpty(points);
        var wrong = new List<string>();
        foreach (var (point, rect) in points)
        {
            var (x, y) = Design.ToWindow(point, width, height);
            var expected = new SKColor(Byte(rect.Color.R), Byte(rect.Color.G), Byte(rect.Color.B));
            var seen = picture[x, y];
            if (!Picture.Near(seen, expected, 6)) wrong.Add($"rect at {rect.Center} size {rect.Size}, point {point}: expected {expected}, saw {seen} at ({x}, {y})");
        }
        Assert.True(wrong.Count == 0, $"{scene} at {width}x{height}:\n{string.Join("\n", wrong)}");

        var (scale, offset) = Design.Fit(width, height);
        // The rectangles stay a pixel clear of the picture's edge, where colours may blend, so an
        // offset under 2 leaves no bar to test. Example: 1000x800 scales by 0.78125 to a height of
        // 562.5 with an offset of 118.75; the top check ends at 117 and the bottom one starts at
        // 682.
        if (offset.Y >= 2)
        {
            Assert.Equal(1.0, picture.Share(new SKRectI(0, 0, width, (int)offset.Y - 1), Bars, 2));
            Assert.Equal(1.0, picture.Share(new SKRectI(0, (int)(offset.Y + 720 * scale) + 1, width, height), Bars, 2));
        }
        if (offset.X >= 2)
        {
            Assert.Equal(1.0, picture.Share(new SKRectI(0, 0, (int)offset.X - 1, height), Bars, 2));
            Assert.Equal(1.0, picture.Share(new SKRectI((int)(offset.X + 1280 * scale) + 1, 0, width, height), Bars, 2));
        }
    }

    /// <summary>
    /// Adding a half before the cast, which truncates, rounds to nearest: 0.5 becomes 128. Values
    /// outside 0 to 1 are clamped instead of wrapping round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255 + 0.5f, 0, 255);
}
