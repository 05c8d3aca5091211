using System.Globalization;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>
/// A child playing the game from its first scene, as it ships: patient 1, then level after level, each the one the
/// levels screen opens on (1 to 10, then the tenth again), treated to the end and left by the complete panel's Next
/// button. An interstitial that comes is watched to its close button, which the child then taps. Records which
/// finished levels brought an interstitial, and when, on the engine's clock.
/// </summary>
public sealed class ChildAtPlay : IDisposable
{
    private readonly GameRun _run;

    public ChildAtPlay()
    {
        _run = new GameRun("Loader");
        _run.Run("""
            [ { "scene": "MainScene" }, { "wait": 1 }, { "press": "MainScript.Play" }, { "scene": "CharacterSelection" },
              { "press": "PatientSelect.Select_Patient1" }, { "scene": "LevelSelection" }, { "wait": 1 } ]
            """);
    }

    public GameRun Run => _run;

    /// <summary>Levels finished so far.</summary>
    public int Finished { get; private set; }

    /// <summary>For each interstitial seen: the finished level (1 for the first one played) that brought it, and the
    /// engine's real time when it showed.</summary>
    public List<(int Level, double At)> Interstitials { get; } = new();

    public double Now => _run.Runtime.Time.RealTimeSinceStart;

    /// <summary>Plays levels until the engine's clock reads <paramref name="seconds"/> or more.</summary>
    public void PlayUntil(double seconds)
    {
        while (Now < seconds) PlayOneLevel();
    }

    public void PlayOneLevel()
    {
        // The levels screen opens on the card after the level last finished; after the tenth it stays on the tenth.
        int card = _run.Runtime.FindObjectOfType<ScrollPatient>()!.counter;
        var level = "Level" + (card + 1).ToString(CultureInfo.InvariantCulture);
        _run.Run($$"""
            [ { "press": "ScrollPatient.TASK_Selection", "arg": "{{level}}" }, { "scene": "{{level}}" },
              { "treat": "all" }, { "wait": 1 }, { "press": "GAME_PANELS.Next" } ]
            """);
        Finished++;
        _run.Tick(2);
        if (FullScreenShowing)
        {
            Interstitials.Add((Finished, Now));
            _run.Run("""[ { "ad": "close" } ]""");
        }
        _run.Run("""[ { "scene": "LevelSelection" }, { "wait": 1 } ]""");
        // The last level of a patient is celebrated on the levels screen; the child taps it away.
        if (_run.Runtime.Find("Canvas/Celebration/Card/OK") is { ActiveInHierarchy: true })
        {
            _run.Tap("Canvas/Celebration/Card/OK");
            _run.Seconds(1);
        }
        Assert.False(FullScreenShowing, "a full-screen ad is still on screen on the levels screen");
    }

    private bool FullScreenShowing =>
        _run.Runtime.FindObjectOfType<AdsLayerDriver>()?.Owner.FindChild("FullScreen") is { ActiveInHierarchy: true };

    public void Dispose() => _run.Dispose();
}
