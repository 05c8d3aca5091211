namespace TreatmentRoom.Desktop;

/// <summary>The game's data next to the executable, copied there by the game project: what the window host reads itself.</summary>
public sealed record GameFolder(string Root)
{
    public string Art => Path.Combine(Root, "art");
    public string Audio => Path.Combine(Root, "audio");

    public static GameFolder Locate() => new(Path.Combine(AppContext.BaseDirectory, "game"));
}
