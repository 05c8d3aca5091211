namespace TreatmentRoom.Desktop;

/// <summary>The game's data next to the executable (scenes, art, audio), copied there by the game project.</summary>
public sealed record GameFolder(string Root)
{
    public string Scenes => Path.Combine(Root, "scenes");
    public string Art => Path.Combine(Root, "art");
    public string Audio => Path.Combine(Root, "audio");

    public static GameFolder Locate() => new(Path.Combine(AppContext.BaseDirectory, "game"));
}
