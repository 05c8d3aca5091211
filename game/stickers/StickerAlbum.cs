using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The stickers a player has earned, as the store keeps them. There is one sticker per level, earned by finishing it
/// with any patient, and one per patient, earned once that patient has had all ten levels. A place numbers a sticker
/// in the book: levels 1 to 10 are places 0 to 9, patients 1 to 11 places 10 to 20.
/// </summary>
public static class StickerAlbum
{
    public const int Places = LevelProgress.Levels + ChosenPatient.Count;

    private const int AllLevels = (1 << LevelProgress.Levels) - 1;

    /// <summary>The place of level <paramref name="level"/>'s sticker.</summary>
    public static int LevelPlace(int level) => level - 1;

    /// <summary>The place of patient <paramref name="patient"/>'s sticker.</summary>
    public static int PatientPlace(int patient) => LevelProgress.Levels + patient - 1;

    /// <summary>
    /// Counts level <paramref name="level"/> as finished with <paramref name="patient"/>. The level's own sticker needs
    /// no record of its own: the level's completion opens the next level, and that flag marks it done.
    /// </summary>
    public static void Finish(PreferenceStore prefs, int level, int patient)
    {
        if (level is < 1 or > LevelProgress.Levels || patient is < 1 or > ChosenPatient.Count) return;
        string key = StoredKeys.TreatedLevels(patient);
        int levels = prefs.GetInt(key);
        int now = levels | (1 << (level - 1));
        if (now != levels) prefs.SetInt(key, now);
    }

    /// <summary>Whether the sticker of place <paramref name="place"/> has been earned.</summary>
    public static bool Has(PreferenceStore prefs, int place)
    {
        if (place is >= 0 and < LevelProgress.Levels) return LevelProgress.Finished(prefs, place + 1);
        if (place is < LevelProgress.Levels or >= Places) return false;
        int patient = place - LevelProgress.Levels + 1;
        return (prefs.GetInt(StoredKeys.TreatedLevels(patient)) & AllLevels) == AllLevels;
    }

    /// <summary>Whether an earned sticker has yet to be shown being stuck in the book.</summary>
    public static bool IsNew(PreferenceStore prefs, int place) =>
        Has(prefs, place) && (prefs.GetInt(StoredKeys.StickersStuck) & (1 << place)) == 0;

    /// <summary>Whether any earned sticker waits to be stuck.</summary>
    public static bool AnyNew(PreferenceStore prefs)
    {
        for (int place = 0; place < Places; place++)
            if (IsNew(prefs, place)) return true;
        return false;
    }

    /// <summary>Notes that the book has shown these stickers being stuck, so they show as stuck from now on.</summary>
    public static void Stuck(PreferenceStore prefs, IEnumerable<int> places)
    {
        int stuck = prefs.GetInt(StoredKeys.StickersStuck);
        int now = stuck;
        foreach (int place in places) now |= 1 << place;
        if (now != stuck) prefs.SetInt(StoredKeys.StickersStuck, now);
    }
}
