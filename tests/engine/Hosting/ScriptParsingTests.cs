/*
 * Checks that script JSON becomes a ScriptRunner with steps to run, or else a null script and a
 * one-line error. The TryParse tests pass the text, a name for the error message and the game's
 * own step kinds. The TryLoad tests start from a path on disk, so they also meet missing,
 * oversized and wrongly encoded input. Those tests work in a temporary folder of their own, which
 * a finally block deletes even when an assertion fails.
 */
using TreatmentRoom.Game;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class ScriptParsingTests
{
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
    [InlineData("""[{"key": "Tab"}]""", "key must be one of Escape, Enter, Space")]
    [InlineData("""[{"key": "5"}]""", "Digit0")]
    [InlineData("""[{"pad": "X"}]""", "pad must be one of A, B")]
    [InlineData("""[{"pad": 0}]""", "pad must be one of A, B")]
    [InlineData("""[{"key": "1"}]""", "key must be one of Escape")]
    [InlineData("""[{"key": "99"}]""", "key must be one of Escape")]
    [InlineData("""[{"key": "-5"}]""", "key must be one of Escape")]
    [InlineData("""[{"swipe": "left"}]""", "swipe needs")]
    [InlineData("""[{"scene": ""}]""", "scene needs")]
    [InlineData("""[{"press": "\ud800"}]""", "no text")]
    [InlineData("""[{"\udc00": 1}]""", "no text")]
    [InlineData("""[{"scene": "Main\ud800Scene"}]""", "no text")]
    public void A_malformed_script_is_one_line_naming_the_problem(string json, string expected)
    {
        Assert.False(ScriptRunner.TryParse(json, "play.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error));
        Assert.Null(script);
        Assert.Contains(expected, error);
        Assert.StartsWith("Script play.json", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Every_step_kind_with_comments_and_trailing_commas_parses()
    {
        // Strict JSON forbids both the // comment and the comma before the closing bracket, so
        // this parses only while the reader is told to accept them.
        const string json = """
        [
          // a comment
          {"press": "FixtureClicks.Hit"}, {"press": "FixtureClicks.Named", "arg": "a"}, {"press": "FixtureClicks.Numbered", "arg": 7},
          {"press": "Canvas/Free"}, {"press": "Probe"}, {"drag": {"from": "Probe", "to": "Target"}},
          {"treat": 2}, {"treat": "all", "finish": false}, {"wait": 0.5}, {"key": "Escape"}, {"swipe": -300}, {"scene": "Buttons"},
        ]
        """;
        Assert.True(ScriptRunner.TryParse(json, "all.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        // Parsing runs nothing, so the script is still at its first step, and the label shows the
        // same count from 1 as the errors do.
        Assert.False(script.Done);
        Assert.Equal("step 1 (press FixtureClicks.Hit)", script.RunningStep);
    }

    /// <summary>
    /// Each row holds a function from the test's folder to a path, so its file is made when the
    /// test runs. Reading /dev/zero never reaches an end, so the reader has to stop by itself at
    /// the limit. The "too large" file is MaxScriptBytes spaces plus two brackets, two bytes over.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> UnreadableFiles => new()
    {
        { "missing", dir => Path.Combine(dir, "no-such-dir", "s.json"), "cannot be read" },
        { "a folder", dir => Directory.CreateDirectory(Path.Combine(dir, "scripts")).FullName, "is a folder" },
        { "endless", _ => "/dev/zero", "larger than 1024 KiB" },
        { "too large", dir => Written(dir, new string(' ', ScriptRunner.MaxScriptBytes) + "[]"), "larger than 1024 KiB" },
        { "not UTF-8", dir => Written(dir, "[{\"scene\": \"\xff\"}]", latin1: true), "not UTF-8" },
    };

    /// <summary>
    /// With latin1 the character \xff becomes the single byte 0xFF, which cannot occur in UTF-8;
    /// encoded as UTF-8 it would be two valid bytes and the "not UTF-8" row would test nothing.
    /// </summary>
    private static string Written(string dir, string text, bool latin1 = false)
    {
        var file = Path.Combine(dir, "s.json");
        File.WriteAllBytes(file, latin1 ? System.Text.Encoding.Latin1.GetBytes(text) : System.Text.Encoding.UTF8.GetBytes(text));
        return file;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_script_file_that_cannot_be_read_is_one_line(string kind, Func<string, string> make, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("script-").FullName;
        try
        {
            Assert.False(ScriptRunner.TryLoad(make(dir), [], out var script, out var error), kind);
            Assert.Null(script);
            Assert.Contains(expected, error);
            Assert.DoesNotContain('\n', error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_script_just_under_the_size_limit_is_read()
    {
        var dir = Directory.CreateTempSubdirectory("script-").FullName;
        try
        {
            // Two brackets and MaxScriptBytes - 2 spaces make exactly MaxScriptBytes bytes, so the
            // limit itself still counts as allowed.
            var file = Written(dir, "[]" + new string(' ', ScriptRunner.MaxScriptBytes - 2));
            Assert.True(ScriptRunner.TryLoad(file, [], out var script, out var error), error);
            Assert.Empty(script.Steps);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
