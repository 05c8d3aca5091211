/*
 * Plays whole levels through the scripted game and checks which stickers the preference store then
 * holds. Finish picks one patient in the store, loads a level and treats everything in it; the
 * tests then read the result through StickerAlbum and the stored keys. Progress per patient is a
 * bit mask in which level n is bit n - 1, and a patient's sticker depends on all ten bits. Most
 * tests use one run, while the last restarts a StoredGame to read the same store from a new run.
 */
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;

namespace TreatmentRoom.Game.Tests.Stickers;

/// <summary>When stickers are earned: a level's by finishing it with any patient, a patient's once that patient has had
/// all ten levels; a replay earns nothing twice, and what was earned survives the game being closed.</summary>
public class StickerEarningTests
{
    /// <summary>
    /// Ten low bits set, 1023: bit 0 is level 1 and bit 9 is level 10.
    /// </summary>
    private const int AllLevels = (1 << 10) - 1;

    private static void Finish(GameRun run, int level, int patient)
    {
        // Writes 0 to the other patients too, so exactly one is chosen even when an earlier Finish
        // in the same run picked another.
        for (int p = 1; p <= ChosenPatient.Count; p++) run.Prefs.SetInt(StoredKeys.Patient(p), p == patient ? 1 : 0);
        run.Load($"Level{level}");
        run.Run("""[ { "treat": "all" } ]""");
    }

    /// <summary>
    /// Indexed by place, level stickers first and patient stickers after them, so a test can
    /// compare the whole album and catch a sticker earned by mistake.
    /// </summary>
    private static bool[] Earned(PreferenceStore prefs) =>
        Enumerable.Range(0, StickerAlbum.Places).Select(place => StickerAlbum.Has(prefs, place)).ToArray();

    [Fact]
    public void Finishing_a_level_earns_its_sticker_and_counts_it_for_the_chosen_patient_only()
    {
        using var run = new GameRun();
        Assert.DoesNotContain(true, Earned(run.Prefs));

        Finish(run, 3, patient: 5);
        var earned = Earned(run.Prefs);
        Assert.Equal([StickerAlbum.LevelPlace(3)], Enumerable.Range(0, StickerAlbum.Places).Where(p => earned[p]));
        // Level 3 alone is bit 2, so the mask is 4.
        Assert.Equal(1 << 2, run.Prefs.GetInt(StoredKeys.TreatedLevels(5)));
        Assert.All(Enumerable.Range(1, 11).Where(p => p != 5), p => Assert.Equal(0, run.Prefs.GetInt(StoredKeys.TreatedLevels(p))));
        Assert.True(StickerAlbum.IsNew(run.Prefs, StickerAlbum.LevelPlace(3)));
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    // Each level scene names the level it opens; the sticker and the stars must go to the level played.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_counts_as_itself(int level)
    {
        using var run = new GameRun();
        Finish(run, level, patient: 2);
        Assert.Equal(1 << (level - 1), run.Prefs.GetInt(StoredKeys.TreatedLevels(2)));
        // The scripted treatment drops too few tools wrongly to lose a star, so a finished level
        // stores the full three.
        Assert.Equal(3, run.Prefs.GetInt(StoredKeys.BestStars(level)));
        Assert.True(StickerAlbum.Has(run.Prefs, StickerAlbum.LevelPlace(level)));
    }

    [Fact]
    public void A_level_opened_before_any_patient_was_chosen_counts_for_patient_1()
    {
        // Loads the level directly because Finish would write the patient keys, and this case
        // needs them unset.
        using var run = new GameRun("Level2");
        run.Run("""[ { "treat": "all" } ]""");
        Assert.Equal(1 << 1, run.Prefs.GetInt(StoredKeys.TreatedLevels(1)));
    }

    // Levels finished with the patient before, the level finished now: whether the patient's sticker is earned.
    public static TheoryData<int, int, bool> PatientDone => new()
    {
        { AllLevels & ~(1 << 9), 10, true },
        { AllLevels & ~(1 << 0), 1, true },
        { AllLevels & ~(1 << 0) & ~(1 << 9), 10, false },
        { 0, 1, false },
        { AllLevels, 4, true },
    };

    [Theory]
    [MemberData(nameof(PatientDone))]
    public void A_patient_s_sticker_needs_all_ten_levels_finished_with_that_patient(int before, int level, bool earned)
    {
        using var run = new GameRun();
        // With 511 stored (level 10 missing), finishing level 10 adds 512 and completes 1023; with
        // level 1 missing as well it stops at 1022 and earns nothing.
        run.Prefs.SetInt(StoredKeys.TreatedLevels(7), before);
        // Another patient's full set counts for nobody else.
        run.Prefs.SetInt(StoredKeys.TreatedLevels(2), AllLevels);
        Finish(run, level, patient: 7);
        Assert.Equal(earned, StickerAlbum.Has(run.Prefs, StickerAlbum.PatientPlace(7)));
        Assert.True(StickerAlbum.Has(run.Prefs, StickerAlbum.PatientPlace(2)));
        Assert.All(Enumerable.Range(1, 11).Where(p => p is not 2 and not 7),
            p => Assert.False(StickerAlbum.Has(run.Prefs, StickerAlbum.PatientPlace(p))));
    }

    [Fact]
    public void A_replay_earns_nothing_twice_and_leaves_a_stuck_sticker_stuck()
    {
        using var run = new GameRun();
        Finish(run, 1, patient: 1);
        StickerAlbum.Stuck(run.Prefs, [StickerAlbum.LevelPlace(1)]);
        // Copied before the replay, so the values compared below are those of the first finish.
        var before = new Dictionary<string, int>(run.Prefs.All());

        Finish(run, 1, patient: 1);
        Assert.Equal(before[StoredKeys.TreatedLevels(1)], run.Prefs.GetInt(StoredKeys.TreatedLevels(1)));
        Assert.Equal(before[StoredKeys.StickersStuck], run.Prefs.GetInt(StoredKeys.StickersStuck));
        Assert.False(StickerAlbum.AnyNew(run.Prefs));
        Assert.Equal(1, Earned(run.Prefs).Count(e => e));
    }

    [Fact]
    public void Earned_and_stuck_stickers_survive_the_game_being_closed()
    {
        using var game = new StoredGame();
        // Only level 6 (bit 5) is missing, so the one finish below earns both the level's sticker
        // and the patient's.
        game.Run.Prefs.SetInt(StoredKeys.TreatedLevels(4), AllLevels & ~(1 << 5));
        Finish(game.Run, 6, patient: 4);
        Assert.True(StickerAlbum.Has(game.Run.Prefs, StickerAlbum.PatientPlace(4)));

        // Restart disposes the previous run, so later checks must use the run it returns.
        var run = game.Restart();
        Assert.True(StickerAlbum.IsNew(run.Prefs, StickerAlbum.LevelPlace(6)));
        Assert.True(StickerAlbum.IsNew(run.Prefs, StickerAlbum.PatientPlace(4)));
        run.Load("LevelSelection");
        // Opening the book marks the new stickers as stuck, which the check after the second
        // restart relies on.
        run.Tap("Canvas/StickerButton");

        run = game.Restart();
        Assert.True(StickerAlbum.Has(run.Prefs, StickerAlbum.LevelPlace(6)));
        Assert.True(StickerAlbum.Has(run.Prefs, StickerAlbum.PatientPlace(4)));
        Assert.False(StickerAlbum.AnyNew(run.Prefs));
    }
}
