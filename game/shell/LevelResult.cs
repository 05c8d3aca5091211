using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// On the level-complete panel, beside <see cref="LevelCompleteData"/>: the stars this run earned (fewer wrong drops,
/// more stars), shown on the panel and kept as the level's best, and the level counted as finished for the chosen
/// patient, toward that patient's sticker.
/// </summary>
public sealed class LevelResult : Component
{
    /// <summary>The panel's completion, whose <see cref="LevelCompleteData.Level_NB"/> names the level after this one.</summary>
    [Required] public LevelCompleteData Complete = null!;

    /// <summary>The run's count of tools let go away from their targets.</summary>
    [Required] public WrongDrops Misses = null!;

    /// <summary>The panel's gold stars, left to right; the earned ones show over their empty places.</summary>
    [Required(Count = StarRating.Most)] public SceneObject?[] Stars = [];

    /// <summary>The stars this run earned, once the panel has opened.</summary>
    public int Earned { get; private set; }

    protected override void OnEnable()
    {
        int level = Complete.Level_NB - 1;
        Earned = StarRating.ForMisses(Misses.Count);
        for (int star = 0; star < Stars.Length; star++) Stars[star]!.SetActive(star < Earned);
        StarRating.Keep(Prefs, level, Earned);
        StickerAlbum.Finish(Prefs, level, ChosenPatient.Read(Prefs));
    }
}
