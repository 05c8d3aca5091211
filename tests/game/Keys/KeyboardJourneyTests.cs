/*
 * Plays whole scenes through key and gamepad presses written as JSON script steps, then checks
 * where the player has ended up: the scene, the stored progress, the focused object and the speed
 * of game time. A test opens its own GameRun on a named scene and feeds it one or more scripts. A
 * later script goes on from the state the earlier one left, so the order of scripts and assertions
 * matters. Focused turns the current focus into an object path for the pager test.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Keys;

/// <summary>The game played without a mouse, through script steps as a player at a keyboard or a gamepad would.</summary>
public class KeyboardJourneyTests
{
    // One tool a round: a press picks the hinted tool, the next sends it to its point, then the step plays out.
    private const int Rounds = 6;

    public static TheoryData<string, string, string> Controls => new()
    {
        { "keyboard", """{ "key": "Enter" }""", """{ "key": "Escape" }""" },
        { "keyboard, space", """{ "key": "Space" }""", """{ "key": "Escape" }""" },
        { "gamepad", """{ "pad": "A" }""", """{ "pad": "B" }""" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void From_a_fresh_store_through_the_menu_a_patient_and_level_one_to_the_complete_panel_and_back(string controls, string press, string back)
    {
        using var run = new GameRun("MainScene");
        // Each round ends in a comma, which is why the script below has no comma of its own
        // between the rounds and the last wait. Six rounds make twelve presses.
        var treat = string.Concat(Enumerable.Repeat($"{press}, {{ \"wait\": 0.3 }}, {press}, {{ \"wait\": 3 }},", Rounds));
        run.Run($$"""
            [ { "wait": 0.5 }, {{press}}, { "wait": 0.1 }, {{press}}, { "scene": "CharacterSelection" },
              { "wait": 0.5 }, {{press}}, { "scene": "LevelSelection" }, { "wait": 1 }, {{press}}, { "scene": "Level1" },
              { "wait": 2 }, {{treat}} { "wait": 1 } ]
            """);

        Assert.True(run.Runtime.SceneName == "Level1" && run.Active("Level/Canvas/Complete"), $"{controls}: level 1 is not complete, in {run.Runtime.SceneName}");
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Lock(2)));
        Assert.Equal(1, run.Prefs.GetInt("Patient1"));

        run.Run($$"""
            [ {{press}}, { "scene": "LevelSelection" }, { "wait": 1 }, {{back}}, { "scene": "CharacterSelection" },
              { "wait": 1 }, {{back}}, { "scene": "MainScene" } ]
            """);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void The_level_pager_turns_with_the_arrows_on_its_cards_and_with_the_shoulders_and_the_focus_rides_along()
    {
        using var run = new GameRun("LevelSelection");
        // The journey test finds the same value stored after level 1 is completed, so this opens
        // level 2 without playing level 1.
        run.Prefs.SetInt(StoredKeys.Lock(2), 1);
        var pager = run.Runtime.FindObjectOfType<ScrollPatient>()!;
        run.Run("""[ { "wait": 1 }, { "key": "Right" }, { "wait": 0.2 }, { "key": "Right" }, { "wait": 1 } ]""");
        Assert.Equal(1, pager.counter);
        Assert.StartsWith("Canvas/Window/Level2/", Focused(run));

        // One turn forward and two back, starting from 1, land on 0.
        run.Run("""[ { "pad": "RightShoulder" }, { "wait": 1 }, { "key": "PageUp" }, { "wait": 0.5 }, { "key": "PageUp" }, { "wait": 1 } ]""");
        Assert.Equal(0, pager.counter);
        Assert.Equal("Canvas/Window/Level1/Play", Focused(run));
    }

    [Fact]
    public void The_parent_gate_takes_the_answer_typed_in_digits()
    {
        using var run = new GameRun("MainScene");
        run.Run("""[ { "wait": 0.5 }, { "press": "ParentGate.Rate" }, { "wait": 0.5 } ]""");
        var gate = run.Runtime.FindObjectOfType<ParentGate>()!;
        Assert.True(gate.Waiting);
        // Each character of the answer becomes one key step: 12 gives Digit1 and then Digit2. This
        // holds only while the answer is a whole number without a sign.
        var digits = string.Join(", ", gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture)
            .Select(d => $$"""{ "key": "Digit{{d}}" }"""));
        run.Run($"[ {digits}, {{ \"wait\": 0.2 }} ]");
        Assert.False(gate.Waiting);
    }

    [Fact]
    public void In_a_level_Escape_lets_a_carried_tool_glide_home_and_pauses_only_when_nothing_is_carried()
    {
        using var run = new GameRun("Level1");
        run.Run("""[ { "wait": 2 }, { "key": "Enter" }, { "key": "Enter" }, { "key": "Up" }, { "wait": 0.2 } ]""");
        var tool = run.Runtime.Ui.Focus.World!.Get<DragTransform>()!;
        // Guards the setup: with nothing carried, the Escape below would pause the level and the
        // test would check the wrong case.
        Assert.True(tool.Carried);
        run.Run("""[ { "key": "Escape" }, { "wait": 1 } ]""");
        Assert.False(tool.Carried);
        Assert.False(run.Active("Level/Canvas/PausePanel"), "Escape with a tool in hand paused the level");
        Assert.Equal(1f, run.Runtime.Time.Scale);
        run.Run("""[ { "key": "Escape" }, { "wait": 0.5 } ]""");
        Assert.Equal(0f, run.Runtime.Time.Scale);
    }

    /// <summary>
    /// Gives null while the focus is hidden, so a remembered target does not count as focused. An
    /// object in the world wins over the interface element, whose owner is used only when there is
    /// no world object.
    /// </summary>
    private static string? Focused(GameRun run) => run.Runtime.Ui.Focus is { Visible: true } f ? (f.World ?? f.Current?.Owner)?.Path : null;
}
