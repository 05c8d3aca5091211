using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The sticker book of the level selection screen: its button carries a badge while an earned sticker waits to be
/// stuck, and the book shows every earned sticker in its place over the empty outlines of the rest. A sticker earned
/// since the book last opened is stuck as the book opens, with a pop and a sound, and from then on simply shows.
/// </summary>
public sealed class StickerBook : Component
{
    /// <summary>The clip that sticks a new sticker in its place.</summary>
    public const string StickClip = "sticker-stick";

    /// <summary>The book's panel.</summary>
    [Required] public SceneObject Book = null!;

    /// <summary>The badge on the book's button.</summary>
    [Required] public SceneObject NewBadge = null!;

    /// <summary>The stickers in the book's places, in <see cref="StickerAlbum"/>'s order: the ten levels', then the patients'.</summary>
    [Required(Count = StickerAlbum.Places), Needs(typeof(Animation))] public SceneObject?[] Stickers = [];

    /// <summary>Played once as new stickers are stuck.</summary>
    public AudioSource? Stick;

    /// <summary>
    /// Seconds from the book's opening to the sound's start. The plaster's sound (a rip, then two pats) opens with a
    /// 0.14 s rest, so its rip meets the sticker appearing (0.26 s into the clip) and its pats the landing.
    /// </summary>
    public float StickDelay = 0.12f;

    protected override void OnEnable() => NewBadge.SetActive(StickerAlbum.AnyNew(Prefs));

    /// <summary>The book's button.</summary>
    public void Open()
    {
        var stuck = new List<int>();
        for (int place = 0; place < StickerAlbum.Places; place++)
        {
            var sticker = Stickers[place]!;
            bool fresh = StickerAlbum.IsNew(Prefs, place);
            sticker.SetActive(StickerAlbum.Has(Prefs, place));
            if (!fresh) continue;
            sticker.Get<Animation>()!.Play(StickClip);
            stuck.Add(place);
        }
        StickerAlbum.Stuck(Prefs, stuck);
        NewBadge.SetActive(false);
        Book.SetActive(true);
        if (stuck.Count > 0 && Stick.Exists()) Invoke(nameof(StickSound), StickDelay);
    }

    /// <summary>The book's close button (and Escape).</summary>
    public void Close() => Book.SetActive(false);

    private void StickSound() => Stick?.Play();
}
