/*
 * Checks the content of the two selection scenes rather than their behaviour. The first two tests
 * read the scene definitions and look for buttons without a click sound and for pictures without a
 * file. The last two load a scene and check that the arrays on its pager and roster have matching
 * lengths and order, because those components address pages, cards and purchases by index.
 */
using System.Text.Json.Nodes;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class SelectionSceneContentTests
{
    public static TheoryData<string> Scenes => new() { "CharacterSelection", "LevelSelection" };

    private static SceneDefinition Definition(GameRun run, string scene)
    {
        // On failure the loader's problems become the assertion message, so a broken scene
        // explains itself.
        Assert.True(run.Runtime.Scenes.TryGet(scene, out var definition, out var problems), string.Join("\n", problems));
        return definition;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_clicks(string scene)
    {
        using var run = new GameRun();
        var definition = Definition(run, scene);
        var buttons = definition.Objects.Where(o => o.Data["button"] is not null).Select(o => o.Path).ToList();
        // Without this, a scene in which no buttons were found would pass the check below.
        Assert.NotEmpty(buttons);
        var silent = buttons.Where(b => !definition.Connections.Any(c => c.From == b && c.To == "Audio/Click" && c.Method == "BTN_CLICK.Click"));
        Assert.Empty(silent);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_exists(string scene)
    {
        using var run = new GameRun();
        var art = Path.Combine(AppContext.BaseDirectory, "game", "art");
        // A picture is given either as a plain path or as an object with an "art" field. Entries
        // without a path are skipped, and Distinct reports a file missing from several objects
        // once.
        var missing = Definition(run, scene).Objects
            .SelectMany(o => new[] { o.Data["image"], o.Data["sprite"] })
            .Select(node => node is JsonObject fields ? fields["art"]?.GetValue<string>() : node?.GetValue<string>())
            .Where(path => !string.IsNullOrEmpty(path) && !File.Exists(Path.Combine(art, path)))
            .Distinct();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_patient_pager_has_one_entry_per_page_and_the_roster_one_per_purchase()
    {
        using var run = new GameRun("CharacterSelection");
        var pager = run.Get<ScrollView>("Pager");
        Assert.Equal(11, pager.introImages.Length);
        Assert.Equal(11, pager.Select.Length);
        Assert.Equal(11, pager.Clickable.Length);
        Assert.Equal(11, pager.Patients_Anim.Length);
        Assert.Equal(11, pager.Select_Dot.Length);
        var roster = run.Get<CharactersScript>("Roster");
        Assert.Equal(10, roster.Gold_Price.Length);
        Assert.Equal(10, roster.Gems_Price.Length);
        Assert.Equal(10, roster.BuyBotton.Length);
        Assert.Equal(10, roster.Character.Length);
        // Patient 1 has no purchase entry, so the roster holds ten against the pager's eleven:
        // patient 2 is at index 0 and patient 11 at index 9.
        for (int p = 2; p <= 11; p++)
        {
            Assert.Equal($"Canvas/Window/Patient{p}/Buttons/Buy", roster.BuyBotton[p - 2]!.Path);
            Assert.False(roster.Character[p - 2]!.ActiveSelf);
        }
        Assert.True(pager.Select_Dot[0]!.ActiveSelf);
        Assert.All(pager.Select_Dot.Skip(1), dot => Assert.False(dot!.ActiveSelf));
    }

    [Fact]
    public void The_level_pager_has_one_entry_per_card()
    {
        using var run = new GameRun("LevelSelection");
        var pager = run.Get<ScrollPatient>("Pager");
        Assert.Equal(10, pager.introImages.Length);
        Assert.Equal(10, pager.Select.Length);
        // Order matters as well as length, because the pager's counter is an index into this
        // array: Level1 must be at 0.
        for (int i = 0; i < 10; i++)
            Assert.Equal($"Canvas/Window/Level{i + 1}", pager.introImages[i]!.Owner.Path);
    }
}
