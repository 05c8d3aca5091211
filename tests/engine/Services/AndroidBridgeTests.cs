/*
 * Exercises the emulated Android calls with which a game shares text: a plain text send ends up on
 * the clipboard with a notice, and unsupported names or types throw. AndroidJavaClass and
 * AndroidJavaObject are given no game, so the runtime entered at that moment decides whose
 * services a share reaches. The constructor therefore builds a rig and enters its runtime, and
 * Dispose leaves it again. Share plays the full call sequence for the tests that need it, and the
 * last test drives Notices directly with a clock of its own.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public sealed class AndroidBridgeTests : IDisposable
{
    /// <summary>
    /// Collects what Clipboard passes to its callback, so a test can check the copy going out to
    /// the system separately from the Text the game reads back.
    /// </summary>
    private readonly List<string> _systemClipboard = new();
    private readonly EngineRig _game;
    /// <summary>
    /// Keeps the game current for the length of a test. One test disposes it early and Dispose then
    /// does so again, so a second call has to be harmless.
    /// </summary>
    private readonly Runtime.CurrentScope _running;

    public AndroidBridgeTests()
    {
        // The notice clock stands still at 0, so a notice's age never changes in tests that use
        // this rig.
        _game = new EngineRig(TestServices.InMemory(offline: true, clipboard: new Clipboard(_systemClipboard.Add), noticeClock: () => 0));
        _running = _game.Runtime.Enter();
    }

    private Clipboard GameClipboard => _game.Services.Clipboard;
    private Notices GameNotices => _game.Services.Notices;

    public void Dispose()
    {
        // The scope is left before the rig that owns the runtime is torn down.
        _running.Dispose();
        _game.Dispose();
    }

    /// <summary>The share button's steps, as the game's menu makes them.</summary>
    private static void Share(string text, string type = "text/plain")
    {
        var intentClass = new AndroidJavaClass("android.content.Intent");
        var intent = new AndroidJavaObject("android.content.Intent");
        intent.Call<AndroidJavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", type);
        intent.Call<AndroidJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        var player = new AndroidJavaClass("com.unity3d.player.UnityPlayer");
        var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        // This is the step that copies the text and shows the notice; the calls before it merely
        // record values on the intent.
        activity.Call("startActivity", intent);
    }

    [Fact]
    public void Sharing_plain_text_copies_it_to_the_clipboard_and_says_so()
    {
        Share("Play Treatment Room! https://example.com/treatment-room");

        Assert.Equal("Play Treatment Room! https://example.com/treatment-room", GameClipboard.Text);
        Assert.Equal(["Play Treatment Room! https://example.com/treatment-room"], _systemClipboard);
        Assert.Equal(["Copied to clipboard"], GameNotices.Shown);
    }

    [Fact]
    public void A_share_reaches_the_game_that_runs_it_and_none_outside_a_running_game()
    {
        using var other = new EngineRig();

        // The scopes nest: the other game is current inside the block, and when it ends this game
        // is current again, so the second share lands here.
        using (other.Runtime.Enter())
            Share("to the other game");
        Share("to this game");

        Assert.Equal("to the other game", other.Services.Clipboard.Text);
        Assert.Equal("to this game", GameClipboard.Text);
        // With the outer scope left as well no game is running, so a share must throw and leave
        // the earlier clipboard text alone.
        _running.Dispose();
        var error = Assert.Throws<InvalidOperationException>(() => Share("to no game"));
        Assert.Contains("running game", error.Message);
        Assert.Equal("to this game", GameClipboard.Text);
    }

    [Fact]
    public void The_intent_records_what_was_set_on_it()
    {
        var intent = new AndroidJavaObject("android.content.Intent");

        var returned = intent.Call<AndroidJavaObject>("setAction", "android.intent.action.SEND");
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", "android.intent.extra.TEXT", "hello");

        // setAction hands back the intent itself, as chained calls on an intent expect.
        Assert.Same(intent, returned);
        Assert.Equal("android.intent.action.SEND", intent.Call<string>("getAction"));
        Assert.Equal("text/plain", intent.Call<string>("getType"));
        Assert.Equal("hello", intent.Call<string>("getStringExtra", "android.intent.extra.TEXT"));
        // An extra that was never put reads as null and does not throw.
        Assert.Null(intent.Call<string>("getStringExtra", "android.intent.extra.SUBJECT"));
        Assert.Empty(GameNotices.Shown);
    }

    [Theory]
    [InlineData("class", "android.net.Uri")]
    [InlineData("object", "java.lang.String")]
    [InlineData("field", "ACTION_VIEW")]
    [InlineData("method", "addFlags")]
    [InlineData("activity method", "finish")]
    public void Anything_not_emulated_throws_naming_it(string kind, string name)
    {
        // In the rows for a field, a method and an activity method, the class and object around
        // the name are supported ones, so the exception can come from the name alone. The activity
        // case takes the default arm. Wrapping the use in an Action delays it until Assert.Throws
        // runs it.
        Action use = kind switch
        {
            "class" => () => _ = new AndroidJavaClass(name),
            "object" => () => _ = new AndroidJavaObject(name),
            "field" => () => new AndroidJavaClass("android.content.Intent").GetStatic<string>(name),
            "method" => () => new AndroidJavaObject("android.content.Intent").Call(name, 1),
            _ => () => new AndroidJavaClass("com.unity3d.player.UnityPlayer").GetStatic<AndroidJavaObject>("currentActivity").Call(name),
        };

        var error = Assert.Throws<NotSupportedException>(use);
        Assert.Contains(name, error.Message);
    }

    [Fact]
    public void A_field_read_as_the_wrong_type_throws_naming_it()
    {
        // EXTRA_TEXT is supported and holds a string, as Share reads it; asking for an object is a
        // cast error, distinct from the NotSupportedException for unknown names.
        var error = Assert.Throws<InvalidCastException>(
            () => new AndroidJavaClass("android.content.Intent").GetStatic<AndroidJavaObject>("EXTRA_TEXT"));
        Assert.Contains("EXTRA_TEXT", error.Message);
    }

    [Fact]
    public void Only_a_plain_text_send_can_be_started()
    {
        // The type is refused when the activity is started, before anything is copied or shown.
        var error = Assert.Throws<NotSupportedException>(() => Share("<b>hi</b>", type: "text/html"));

        Assert.Contains("text/html", error.Message);
        Assert.Null(GameClipboard.Text);
        Assert.Empty(GameNotices.Shown);
    }

    [Fact]
    public void A_notice_stays_up_for_two_seconds_and_a_new_one_replaces_it()
    {
        // The first notice goes up at 10.0 and is still there at 11.9. "Again" replaces it at 11.9
        // and gets two seconds of its own: at 13.8 it is up, past the 12.0 at which the first
        // would have ended, and at 13.9 it is gone. Shown keeps both after they expire.
        var now = 10.0;
        var notices = new Notices(() => now);
        Assert.Null(notices.Current);

        notices.Show("Copied to clipboard");
        now = 11.9;
        Assert.Equal("Copied to clipboard", notices.Current);
        notices.Show("Again");
        now = 13.8;
        Assert.Equal("Again", notices.Current);
        now = 13.9;
        Assert.Null(notices.Current);
        Assert.Equal(["Copied to clipboard", "Again"], notices.Shown);
    }
}
