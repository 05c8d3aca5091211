using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>Rules every screen's panels keep, checked over the scenes as they load.</summary>
public class PanelLayoutTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        using var run = new GameRun();
        foreach (var name in run.Runtime.Scenes.Names) data.Add(name);
        return data;
    }

    // A button carrying the icon, found from the icon's own object or its plate's.
    private static Button? ButtonOf(Image icon) =>
        icon.Owner.Get<Button>() ?? icon.Owner.Parent?.Get<Button>();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_sits_left_of_yes_on_every_panel(string scene)
    {
        using var run = new GameRun();
        run.Load(scene);
        var images = run.Runtime.Components.OfType<Image>().ToList();
        var noButtons = images.Where(i => i.Art == "ui/no.svg").Select(ButtonOf).OfType<Button>().ToList();
        foreach (var no in noButtons)
        {
            var panel = no.Owner.Parent!;
            var yes = images.Where(i => i.Art == "ui/yes.svg").Select(ButtonOf).OfType<Button>()
                .Single(b => b.Owner.Parent == panel);
            float noX = no.Owner.Get<RectTransform>()!.ScreenRect().Center.X;
            float yesX = yes.Owner.Get<RectTransform>()!.ScreenRect().Center.X;
            Assert.True(noX < yesX, $"{scene}: {no.Owner.Path} at x {noX} is not left of {yes.Owner.Path} at x {yesX}");
        }
    }

    // Where the menu's picture has its sun and its ambulance, in screen pixels with y up (measured on
    // bg/menu.svg as drawn at 1280 by 720); banners may show in the top and bottom 60 px.
    private static readonly (string What, float Left, float Bottom, float Right, float Top)[] KeepClear =
    [
        ("the sun", 62, 552, 178, 668),
        ("the ambulance", 36, 52, 270, 185),
        ("the top banner band", 0, 660, 1280, 720),
        ("the bottom banner band", 0, 0, 1280, 60),
    ];

    [Fact]
    public void The_menus_buttons_leave_the_sun_the_ambulance_and_the_banner_bands_clear()
    {
        using var run = new GameRun();
        run.Load("MainScene");
        run.Tick(1);
        var buttons = run.Runtime.Components.OfType<Button>().Where(b => b.Owner.ActiveInHierarchy).ToList();
        Assert.True(buttons.Count >= 10, "the menu's buttons are missing");
        foreach (var button in buttons)
        {
            var (centre, size) = button.Owner.Get<RectTransform>()!.ScreenRect();
            float left = centre.X - size.X / 2, right = centre.X + size.X / 2;
            float bottom = centre.Y - size.Y / 2, top = centre.Y + size.Y / 2;
            foreach (var (what, l, b, r, t) in KeepClear)
                Assert.False(left < r && right > l && bottom < t && top > b,
                    $"{button.Owner.Path} ({left}..{right}, {bottom}..{top}) covers {what}");
        }
    }
}
