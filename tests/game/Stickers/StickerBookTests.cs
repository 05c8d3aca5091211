using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Stickers;

/// <summary>The sticker book of the level screen for a given store: earned stickers in their places over the empty
/// outlines, new ones stuck with a pop and a sound the first time the book opens, the badge on its button while any
/// waits, and the way out.</summary>
public class StickerBookTests
{
    private const int AllLevels = (1 << 10) - 1;
    private const string Book = "Canvas/StickerBook";

    private static string Place(int place) => place < 10
        ? $"{Book}/Card/Levels/Place{place + 1}"
        : $"{Book}/Card/Patients/Place{place - 9}";

    private static GameRun Open(params (string Key, int Value)[] stored)
    {
        var run = new GameRun();
        foreach (var (key, value) in stored) run.Prefs.SetInt(key, value);
        run.Load("LevelSelection");
        run.Tick(1);
        return run;
    }

    // The store, then the places showing a sticker and those of them stuck as the book opens.
    public static TheoryData<(string Key, int Value)[], int[], int[]> Stores => new()
    {
        { [], [], [] },
        { [(StoredKeys.Lock(2), 1)], [0], [0] },
        { [(StoredKeys.Lock(2), 1), (StoredKeys.StickersStuck, 1)], [0], [] },
        // Level 2 done alone (level 1's flag unset, as an old store may hold it), level 10 done, one stuck already.
        { [(StoredKeys.Lock(3), 1), (StoredKeys.Lock(11), 1), (StoredKeys.StickersStuck, 1 << 9)], [1, 9], [1] },
        // Patient 3 treated in every level; patient 5 in all but one.
        { [(StoredKeys.TreatedLevels(3), AllLevels), (StoredKeys.TreatedLevels(5), AllLevels & ~1)], [12], [12] },
        // A stuck bit for a sticker not earned (nothing the game writes) shows nothing.
        { [(StoredKeys.StickersStuck, 1 << 4)], [], [] },
        {
            [.. Enumerable.Range(2, 10).Select(l => (StoredKeys.Lock(l), 1)),
             .. Enumerable.Range(1, 11).Select(p => (StoredKeys.TreatedLevels(p), AllLevels)),
             (StoredKeys.StickersStuck, (1 << 21) - 1 - (1 << 20))],
            [.. Enumerable.Range(0, 21)], [20]
        },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_book_shows_the_earned_stickers_and_sticks_the_new_ones_once(
        (string Key, int Value)[] stored, int[] shown, int[] stuck)
    {
        using var run = Open(stored);
        Assert.Equal(stuck.Length > 0, run.Object("Canvas/StickerButton/New").ActiveSelf);

        run.Tap("Canvas/StickerButton");
        Assert.True(run.Object(Book).ActiveSelf);
        for (int place = 0; place < StickerAlbum.Places; place++)
        {
            Assert.True(run.Object(Place(place)).ActiveSelf, "every place shows its outline");
            Assert.Equal(shown.Contains(place), run.Object(Place(place) + "/Sticker").ActiveSelf);
            Assert.Equal(stuck.Contains(place) ? StickerBook.StickClip : null, run.Get<Animation>(Place(place) + "/Sticker").Playing);
        }
        Assert.False(run.Object("Canvas/StickerButton/New").ActiveSelf);
        run.Seconds(1);
        Assert.Equal(stuck.Length > 0 ? 1 : 0, run.Get<AudioSource>("Stickers").PlayCount);
        Assert.All(shown, place => Assert.Equal(1f, run.Object(Place(place) + "/Sticker").Transform.LocalScale.X, 0.01f));

        // Closed with Escape and opened again: the same stickers, none stuck a second time.
        run.Escape();
        Assert.False(run.Object(Book).ActiveSelf);
        Assert.Equal("LevelSelection", run.Runtime.SceneName);
        run.Tap("Canvas/StickerButton");
        run.Seconds(1);
        Assert.Equal(shown, Enumerable.Range(0, StickerAlbum.Places).Where(p => run.Object(Place(p) + "/Sticker").ActiveSelf));
        Assert.Equal(stuck.Length > 0 ? 1 : 0, run.Get<AudioSource>("Stickers").PlayCount);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void A_book_shut_before_its_new_sticker_landed_shows_the_sticker_whole_when_opened_again()
    {
        using var run = Open((StoredKeys.Lock(2), 1));
        run.Tap("Canvas/StickerButton");
        run.Tick(3);
        run.Escape();
        run.Seconds(1);
        run.Tap("Canvas/StickerButton");
        run.Seconds(1);
        var sticker = run.Object(Place(0) + "/Sticker");
        Assert.True(sticker.ActiveInHierarchy);
        Assert.Equal(1f, sticker.Transform.LocalScale.X, 0.01f);
        Assert.Equal(0f, sticker.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void The_close_button_shuts_the_book_and_the_level_screen_works_again()
    {
        using var run = Open((StoredKeys.Lock(2), 1));
        run.Tap("Canvas/StickerButton");
        run.Seconds(0.5f);
        Assert.False(run.IsPressable("Canvas/Back"));
        run.Tap($"{Book}/Card/Close");
        Assert.False(run.Object(Book).ActiveSelf);
        Assert.True(run.IsPressable("Canvas/StickerButton"));
        Assert.True(run.IsPressable("Canvas/Back"));
    }

    [Fact]
    public void The_sticking_sound_is_an_effect_the_sound_switch_silences()
    {
        using var run = Open((StoredKeys.Lock(2), 1));
        BTN_CLICK.Instance!.Click_OFF();
        run.Tap("Canvas/StickerButton");
        run.Seconds(1);
        Assert.Equal(0, run.Get<AudioSource>("Stickers").PlayCount);
        Assert.True(run.Object(Place(0) + "/Sticker").ActiveSelf, "the sticker is stuck all the same");
    }

    [Fact]
    public void The_book_s_button_stays_clear_of_the_level_cards_and_the_small_banner()
    {
        using var run = Open();
        run.Seconds(1);
        var (centre, size) = run.Get<RectTransform>("Canvas/StickerButton").ScreenRect();
        Assert.True(size.X >= 96 && size.Y >= 96, $"the button is {size}");
        // The small banner's corner, y up: x 960 to 1280, y 0 to 50.
        Assert.False(centre.X + size.X / 2 > 960 && centre.Y - size.Y / 2 < 50);
        for (int level = 1; level <= 10; level++)
        {
            var (card, cardSize) = run.Get<RectTransform>($"Canvas/Window/Level{level}").ScreenRect();
            bool overlaps = Math.Abs(card.X - centre.X) < (cardSize.X + size.X) / 2 && Math.Abs(card.Y - centre.Y) < (cardSize.Y + size.Y) / 2;
            Assert.False(overlaps && card.X > 0 && card.X < 1280, $"level {level}'s card overlaps the book's button");
        }
    }
}
