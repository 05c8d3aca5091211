/*
 * Checks how long the menu's click source stays enabled after a click, and when a click is
 * ignored. Most tests take the run, the click component and its source from Menu, then move game
 * time on in steps that fall on either side of 0.2 s. The last test records the audio calls
 * instead, because it follows the sound through a change of scene.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>The click sound: on for 0.2 s of game time per click, only while the switch is on.</summary>
public class BtnClickTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (GameRun Run, BTN_CLICK Click, AudioSource Source) Menu()
    {
        var run = new GameRun().Load("MainScene");
        run.Tick(1);
        return (run, run.Get<BTN_CLICK>("Audio/Click"), run.Get<AudioSource>("Audio/Click"));
    }

    [Fact]
    public void A_second_click_within_the_click_leaves_it_sounding_and_the_first_end_still_ends_it()
    {
        var (run, click, source) = Menu();
        using var _ = run;
        click.Click();
        run.Seconds(0.1f);
        click.Click();
        Assert.True(source.Enabled);
        Assert.Equal(1, source.PlayCount);

        // Now 0.22 s after the first click but only 0.12 s after the second: the first end has
        // switched the source off, and the second is still pending.
        run.Seconds(0.12f);
        Assert.False(source.Enabled);
        Assert.True(run.Runtime.DelayedCalls.IsPending(click, nameof(BTN_CLICK.T1)));
        // At 0.32 s the second end has passed too, and changes nothing.
        run.Seconds(0.1f);
        Assert.False(source.Enabled);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void A_click_while_paused_sounds_until_the_game_runs_again()
    {
        var (run, click, source) = Menu();
        using var _ = run;
        run.Runtime.Time.Scale = 0;
        click.Click();
        // At scale 0 game time stands still, so a second of frames does not bring the end of the
        // click nearer.
        run.Seconds(1);
        Assert.True(source.Enabled);

        run.Runtime.Time.Scale = 1;
        run.Seconds(0.1f);
        Assert.True(source.Enabled);
        run.Seconds(0.12f);
        Assert.False(source.Enabled);
    }

    [Fact]
    public void A_click_with_the_sound_switched_off_does_nothing_until_it_is_switched_on()
    {
        var (run, click, source) = Menu();
        using var _ = run;
        click.Click_OFF();
        click.Click();
        Assert.False(source.Enabled);
        // An ignored click must not leave a delayed end behind either.
        Assert.False(run.Runtime.DelayedCalls.HasPending(click));

        click.Click_ON();
        click.Click();
        Assert.True(source.Enabled);
    }

    [Fact]
    public void The_click_of_the_play_button_is_not_cut_off_by_the_next_scene()
    {
        using var run = new GameRun();
        var audio = new RecordingAudio();
        // The recorder is put in before the scene loads, so it catches every call from the start.
        run.Runtime.Audio = audio;
        run.Load("MainScene");
        run.Tick(1);
        var source = run.Get<AudioSource>("Audio/Click");

        run.Tap("Canvas/Play");
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        Assert.Contains(source, audio.Played);
        Assert.DoesNotContain(source, audio.Stopped);
    }
}
