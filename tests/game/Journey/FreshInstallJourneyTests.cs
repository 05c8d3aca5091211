/*
 * Walks from the main menu through patient and level selection, once to finish a level and once to
 * buy a patient. Each test starts at the menu scene on its own in-memory store, plays one script
 * of presses and swipes, and then compares the stored flags with what the screen reached shows.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>A new player's way through the game, scripted through real pointer input, from the menu onward.</summary>
public class FreshInstallJourneyTests
{
    [Fact]
    public void Level_one_completed_opens_level_two_and_the_pager_comes_back_on_its_card()
    {
        using var run = new GameRun("MainScene");
        run.Run("""
            [ { "press": "MainScript.Play" }, { "scene": "CharacterSelection" },
              { "press": "PatientSelect.Select_Patient1" }, { "scene": "LevelSelection" },
              { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" },
              { "treat": "all" },
              { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }, { "wait": 1 } ]
            """);

        // Exactly one of the eleven patient flags may be set, so a choice that left a second flag
        // behind fails here.
        for (int p = 1; p <= 11; p++) Assert.Equal(p == 1 ? 1 : 0, run.Prefs.GetInt("Patient" + p));
        // A stored 1 under a level's lock key means the level is open.
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Lock(2)));
        Assert.True(run.Object("Canvas/Window/Level2/Play").ActiveInHierarchy, "level 2's play button is not shown");
        Assert.False(run.Object("Canvas/Window/Level2/Lock").ActiveInHierarchy, "level 2 still shows its lock");
        // The pager counts from zero, so 1 is the card of level two.
        Assert.Equal(1, run.Runtime.FindObjectOfType<ScrollPatient>()!.counter);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void A_filled_wallet_buys_patient_three_who_is_then_the_chosen_patient()
    {
        using var run = new GameRun("MainScene");
        // The wallet holds exactly the price, 150 gold and no gems, so a correct purchase ends at
        // zero for both. It is filled before the script enters the character screen.
        run.Prefs.SetInt(StoredKeys.Gold, 150);
        run.Prefs.SetInt(StoredKeys.Gems, 0);
        // The strip starts at patient one and each swipe moves it one page, so two swipes reach
        // patient three.
        run.Run("""
            [ { "press": "MainScript.Play" }, { "scene": "CharacterSelection" }, { "wait": 0.5 },
              { "swipe": -300 }, { "wait": 0.5 }, { "swipe": -300 }, { "wait": 0.5 },
              { "press": "CharactersScript.Buy_3" }, { "press": "CharactersScript.Yes" }, { "wait": 2.5 },
              { "press": "PatientSelect.Select_Patient3" }, { "scene": "LevelSelection" } ]
            """);

        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Bought(1)));
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.Gems));
        for (int p = 1; p <= 11; p++) Assert.Equal(p == 3 ? 1 : 0, run.Prefs.GetInt("Patient" + p));
        Assert.Empty(run.Services.Log.Errors);
    }
}
