/*
 * Checks the level selection scene from stored preferences to what the player can see and reach:
 * open and locked cards, the patient's colours in the pictures, the page it opens on, swiping, and
 * the ways out. The Open helpers fill the preferences before they load a scene, and the tests then
 * read objects by path or drive the run. The colour test also opens level scenes, because the
 * expected colours are read from Level1. The play button test loads no scene and reads the
 * connections in the scene's description instead.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class LevelSelectionSceneTests
{
    /// <summary>
    /// Parent path of the cards; given to AssertLayers as it stands, it covers the pictures of all
    /// of them in one call.
    /// </summary>
    private const string Cards = "Canvas/Window";

    private static string Card(int level) => $"{Cards}/Level{level}";

    private static GameRun Open(params (string Key, int Value)[] stored) => Open("LevelSelection", stored);

    /// <summary>
    /// A leading string selects this overload, while a call with tuples alone opens LevelSelection.
    /// </summary>
    private static GameRun Open(string scene, params (string Key, int Value)[] stored)
    {
        var run = new GameRun();
        foreach (var (key, value) in stored) run.Prefs.SetInt(key, value);
        run.Load(scene);
        return run;
    }

    /// <summary>
    /// A row pairs the stored flags with the levels expected open. Level 1 is in each list because
    /// it needs no flag, and Lock(4) opens level 4 although 2 and 3 stay locked. Range(2, 9) yields
    /// 2 to 10, the flags that open the other nine cards.
    /// </summary>
    public static TheoryData<string[], int[]> Locks => new()
    {
        { new string[0], new[] { 1 } },
        { new[] { StoredKeys.Lock(4) }, new[] { 1, 4 } },
        { new[] { StoredKeys.Lock(5) }, new[] { 1, 5 } },
        { new[] { StoredKeys.Lock(2), StoredKeys.Lock(3), StoredKeys.Lock(10) }, new[] { 1, 2, 3, 10 } },
        { Enumerable.Range(2, 9).Select(StoredKeys.Lock).ToArray(), new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 } },
        // A level key holding anything but 1 opens nothing; the keys of levels 1 and 11 have no card.
        { new[] { StoredKeys.Lock(1), StoredKeys.Lock(11) }, new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Open_levels_show_their_play_button_and_lose_their_lock(string[] flags, int[] open)
    {
        using var run = Open(flags.Select(f => (f, 1)).ToArray());
        for (int level = 1; level <= 10; level++)
        {
            bool isOpen = open.Contains(level);
            Assert.Equal(isOpen, run.Object(Card(level) + "/Play").ActiveSelf);
            // Play and Lock are opposites, so a card never shows both or neither.
            Assert.Equal(!isOpen, run.Object(Card(level) + "/Lock").ActiveSelf);
        }
    }

    // A level's picture shows the patient as the level does: on the cards and on the levels' badges, its skin,
    // hair and shorts layers take the chosen patient's colours, the ones level 1 gives its leg and the palette
    // gives the hair, and the rest of the picture stays as drawn.
    public static TheoryData<int> Patients => new() { 1, 2, 4, 11 };

    [Theory]
    [MemberData(nameof(Patients))]
    public void The_level_pictures_wear_the_chosen_patients_colours(int patient)
    {
        var chosen = (StoredKeys.Patient(patient), 1);
        Color skin, shorts, hair;
        // Level1 supplies the reference colours, so the test holds no colour values of its own.
        // Patients count from 1 and the palette from 0: patient 11 takes Hair_Colours[10].
        using (var level = Open("Level1", chosen))
        {
            skin = level.Get<SpriteRenderer>("CloseUp/Skin").Color;
            shorts = level.Get<SpriteRenderer>("CloseUp/Shorts").Color;
            hair = level.Get<Patient_Colours>("Level").Hair_Colours[patient - 1];
            // White is what AssertLayers expects of an untinted layer, so a white skin here would
            // let an uncoloured picture pass.
            Assert.NotEqual(Color.White, skin);
            AssertLayers(level, "Level/Canvas/Badge/Icon", skin, hair, shorts);
        }
        foreach (var scene in new[] { "Level3", "Level10" })
        {
            using var level = Open(scene, chosen);
            AssertLayers(level, "Level/Canvas/Badge/Icon", skin, hair, shorts);
        }
        using var run = Open(chosen);
        AssertLayers(run, Card(1) + "/Picture", skin, hair, shorts);
        AssertLayers(run, Card(3) + "/Picture", skin, hair, shorts);
        // The whole window at once, which takes in the cards not checked singly above.
        AssertLayers(run, Cards, skin, hair, shorts);
    }

    /// <summary>
    /// Collects the images below the given path whose art comes from cards/ and compares each one's
    /// colour with the one its object name calls for; names other than Skin, Hair and Shorts must
    /// be white.
    /// </summary>
    private static void AssertLayers(GameRun run, string under, Color skin, Color hair, Color shorts)
    {
        // The added slash keeps a search under Level1 from also matching Level10.
        var layers = run.Runtime.Components.OfType<Image>()
            .Where(i => i.Owner.Path.StartsWith(under + "/", StringComparison.Ordinal) && i.Art.StartsWith("cards/", StringComparison.Ordinal))
            .ToList();
        // Without this a mistyped path would find no layers and the loop below would pass without
        // checking anything.
        Assert.Contains(layers, i => i.Owner.Name == "Skin");
        foreach (var layer in layers)
        {
            var expected = layer.Owner.Name switch { "Skin" => skin, "Hair" => hair, "Shorts" => shorts, _ => Color.White };
            Assert.True(expected == layer.Color, $"{layer.Owner.Path} ({layer.Art}) is {layer.Color}, not {expected}");
        }
    }

    [Fact]
    public void A_lock_flag_of_another_value_keeps_the_level_locked()
    {
        // Only the value 1 opens a level; here the flag exists but holds 2.
        using var run = Open((StoredKeys.Lock(3), 2));
        Assert.False(run.Object(Card(3) + "/Play").ActiveSelf);
        Assert.True(run.Object(Card(3) + "/Lock").ActiveSelf);
    }

    [Fact]
    public void Each_play_button_clicks_and_opens_its_own_level_scene()
    {
        // No scene is loaded: the description is looked up by name, and its problems become the
        // failure message if it cannot be read.
        using var run = new GameRun();
        Assert.True(run.Runtime.Scenes.TryGet("LevelSelection", out var scene, out var problems), string.Join("\n", problems));
        for (int level = 1; level <= 10; level++)
        {
            var wiring = scene.Connections.Where(c => c.From == Card(level) + "/Play").ToList();
            Assert.Contains(wiring, c => c.To == "Audio/Click" && c.Method == "BTN_CLICK.Click");
            // Exactly one connection may choose a scene, and its argument must match the card: the
            // button of level 7 passes "Level7" to the pager.
            var open = Assert.Single(wiring, c => c.Method == "ScrollPatient.TASK_Selection");
            Assert.Equal("Pager", open.To);
            Assert.Equal($"Level{level}", open.Arg!.GetValue<string>());
            Assert.True(run.Runtime.Scenes.Contains($"Level{level}"));
        }
    }

    /// <summary>
    /// The stored next level is a page index from 0, so 3 opens the card of level 4. The last index
    /// is 9, so 10 is held to the card of level 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    public void Opens_on_the_next_level_card_with_its_play_button_in_reach(int nextLevel, int level)
    {
        // Opens levels 2 to 10 so that whichever card comes into focus has its play button
        // showing.
        var stored = Enumerable.Range(2, 9).Select(l => (StoredKeys.Lock(l), 1)).Append((StoredKeys.NextLevel, nextLevel)).ToArray();
        using var run = Open(stored);
        run.Seconds(1);
        Assert.Equal(level - 1, run.Get<ScrollPatient>("Pager").counter);
        // 640 is the middle of the 1280-wide screen, so the card has to be centred and not merely
        // counted as current.
        Assert.Equal(640, run.ScreenPoint(Card(level)).X, 0.5f);
        Assert.True(run.IsPressable(Card(level) + "/Play"));
        // Reading the next level must not change it: a stored 10 stays 10 even though the pager
        // stops at 9.
        Assert.Equal(nextLevel, run.Prefs.GetInt(StoredKeys.NextLevel));
    }

    [Fact]
    public void Swipes_reach_every_card_and_only_the_focused_card_is_highlighted()
    {
        using var run = Open();
        run.Seconds(1);
        for (int level = 1; level <= 10; level++)
        {
            for (int other = 1; other <= 10; other++)
                Assert.Equal(other == level, run.Object(Card(other) + "/Highlight").ActiveSelf);
            // The loop checks a card and then swipes, so the tenth swipe is made on the last page.
            // The counter must stay at 9 after it.
            run.SwipeToNext();
            run.Seconds(0.5f);
        }
        Assert.Equal(9, run.Get<ScrollPatient>("Pager").counter);
    }

    [Fact]
    public void Back_button_and_escape_return_to_the_patient_screen()
    {
        // Each way out gets a run of its own, since the first one leaves the screen.
        using (var run = Open())
        {
            run.Seconds(0.5f);
            run.Tap("Canvas/Back");
            run.Tick(1);
            Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        }
        using (var run = Open())
        {
            run.Tick(2);
            run.Escape();
            Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        }
    }

    [Fact]
    public void Entering_sends_the_level_selection_event_once()
    {
        using var run = Open();
        // Several frames pass before the count, so an event sent once per frame would show up as
        // more than one.
        run.Tick(3);
        Assert.Single(run.Services.Analytics.Events, e => e.Name == "Level_Selection_v_1.0.0");
        Assert.Empty(run.Services.Log.Errors);
    }
}
