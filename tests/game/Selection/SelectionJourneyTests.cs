/*
 * Plays through the menu, patient and level scenes with taps on their own buttons, so scene
 * wiring, stored choices and scene changes are tested together. Each step waits for the screen,
 * taps, runs a frame and then reads the scene name.
 */
namespace TreatmentRoom.Game.Tests.Selection;

public class SelectionJourneyTests
{
    [Fact]
    public void From_the_menu_a_new_player_chooses_patient_one_and_finds_only_level_one_open()
    {
        using var run = new GameRun("MainScene");
        run.Seconds(0.5f);
        run.Tap("Canvas/Play");
        // The frame lets the requested scene become current before its name is read.
        run.Tick(1);
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);

        run.Seconds(0.5f);
        run.Tap("Canvas/Window/Patient1/Buttons/Choose");
        run.Tick(1);
        Assert.Equal("LevelSelection", run.Runtime.SceneName);
        // The choice made on the previous screen must still be stored here, with the other ten
        // flags at 0.
        for (int p = 1; p <= 11; p++) Assert.Equal(p == 1 ? 1 : 0, run.Prefs.GetInt("Patient" + p));

        run.Seconds(1);
        for (int level = 1; level <= 10; level++)
        {
            var card = $"Canvas/Window/Level{level}";
            Assert.Equal(level == 1, run.Object(card + "/Play").ActiveSelf);
            Assert.Equal(level != 1, run.Object(card + "/Lock").ActiveSelf);
        }
        Assert.True(run.IsPressable("Canvas/Window/Level1/Play"));

        run.Tap("Canvas/Window/Level1/Play");
        run.Tick(1);
        Assert.Equal("Level1", run.Runtime.SceneName);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Back_buttons_walk_up_from_the_levels_to_the_menu()
    {
        using var run = new GameRun("LevelSelection");
        run.Seconds(0.5f);
        run.Tap("Canvas/Back");
        run.Tick(1);
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        run.Seconds(0.5f);
        run.Tap("Canvas/Nav/Back");
        run.Tick(1);
        Assert.Equal("MainScene", run.Runtime.SceneName);
    }
}
