/*
 * Checks how script text becomes a ScriptRunner, or a one-line error when it can't. The malformed
 * cases pass through TryParse and compare a fragment of the message, while a good script must stop
 * at its first step, parsed but not played. No scene is started, so object and operation names are
 * checked for their form only. The game's own steps are passed in, because the treat cases need
 * them.
 */
using TreatmentRoom.Game;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class ScriptParsingTests
{
    /// <summary>
    /// Steps are numbered from 1, so the bare 3 after a good wait is reported as step 2. Digits are
    /// refused as key names; Enum.TryParse alone would accept them, even for undefined values.
    /// 1e308 is a valid double but too large for a float, so it tests that the range is checked
    /// without an overflow slipping past.
    /// </summary>
    [Theory]
    [InlineData("""[{"press": "A.B"}""", "is not valid JSON")]
    [InlineData("""{"press": "A.B"}""", "a script is a JSON array")]
    [InlineData("""[{"clik": "A.B"}]""", "step 1: unknown step 'clik'")]
    [InlineData("""[{"wait": 1}, 3]""", "step 2: each step must be an object")]
    [InlineData("""[{}]""", "step 1: is empty")]
    [InlineData("""[{"press": "A.B", "wait": 1}]""", "two actions")]
    [InlineData("""[{"wait": 1, "arg": 2}]""", "'arg' does not belong to a wait step")]
    [InlineData("""[{"press": "Canvas/Button", "arg": 2}]""", "\"arg\" only goes with a press of \"Component.Operation\"")]
    [InlineData("""[{"press": "A.B", "arg": 2.5}]""", "\"arg\" must be a string or a whole number")]
    [InlineData("""[{"press": ""}]""", "press needs")]
    [InlineData("""[{"drag": {"from": "A"}}]""", "drag needs")]
    [InlineData("""[{"treat": 0}]""", "treat needs")]
    [InlineData("""[{"treat": "some"}]""", "treat needs")]
    [InlineData("""[{"treat": 1, "finish": "no"}]""", "\"finish\" must be true or false")]
    [InlineData("""[{"wait": -1}]""", "wait needs")]
    [InlineData("""[{"wait": 1e9}]""", "wait needs a number of seconds from 0 to 3600")]
    [InlineData("""[{"wait": 1e308}]""", "wait needs")]
    [InlineData("""[{"key": "Space"}]""", "key must be one of Escape")]
    [InlineData("""[{"key": "1"}]""", "key must be one of Escape")]
    [InlineData("""[{"key": "99"}]""", "key must be one of Escape")]
    [InlineData("""[{"key": "-5"}]""", "key must be one of Escape")]
    [InlineData("""[{"swipe": "left"}]""", "swipe needs")]
    [InlineData("""[{"scene": ""}]""", "scene needs")]
    public void A_malformed_script_is_one_line_naming_the_problem(string json, string expected)
    {
        Assert.False(ScriptRunner.TryParse(json, "play.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error));
        Assert.Null(script);
        Assert.Contains(expected, error);
        Assert.StartsWith("Script play.json", error);
        // The error is meant to be printed as one terminal line, so a message passed on from a
        // JSON or file exception must not bring its own line breaks.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Every_step_kind_with_comments_and_trailing_commas_parses()
    {
        // The comment and the comma after the last step are both refused by System.Text.Json under
        // its default options, so the parser has to allow them explicitly.
        const string json = """
        [
          // a comment
          {"press": "FixtureClicks.Hit"}, {"press": "FixtureClicks.Named", "arg": "a"}, {"press": "FixtureClicks.Numbered", "arg": 7},
          {"press": "Canvas/Free"}, {"press": "Probe"}, {"drag": {"from": "Probe", "to": "Target"}},
          {"treat": 2}, {"treat": "all", "finish": false}, {"wait": 0.5}, {"key": "Escape"}, {"swipe": -300}, {"scene": "Buttons"},
        ]
        """;
        Assert.True(ScriptRunner.TryParse(json, "all.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        Assert.False(script.Done);
        Assert.Equal("step 1 (press FixtureClicks.Hit)", script.RunningStep);
    }

    [Fact]
    public void A_missing_script_file_is_one_line()
    {
        // The random folder name means that the folder is missing as well as the file, which .NET
        // reports with a different exception from a missing file alone. The step list can be empty
        // because reading fails before any step is parsed.
        Assert.False(ScriptRunner.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "s.json"), [], out _, out var error));
        Assert.Contains("cannot be read", error);
        Assert.DoesNotContain('\n', error);
    }
}
