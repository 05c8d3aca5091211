using System.Text.Json.Nodes;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// What each game scene's plan says it names (the window host prepares that art at start-up) against
/// every text its objects' settings hold, prefabs expanded: no art or scene named anywhere in a file is
/// missing from the lists, and the lists hold nothing the files do not name.
/// </summary>
public class NamedContentTests
{
    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(GameRun.ScenesFolder, "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_lists_the_art_sounds_and_scenes_its_settings_name(string scene)
    {
        using var run = new GameRun();
        var catalogue = run.Runtime.Scenes;
        Assert.True(catalogue.TryGet(scene, out var definition, out var problems), string.Join("\n", problems));
        var texts = Texts(definition);
        var audio = TreatmentRoomGame.Description.AudioFolder;

        Assert.Equal(Set(texts.Where(t => t.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))), Set(definition.Art));
        Assert.Equal(Set(texts.Where(t => t != scene && catalogue.Contains(t))), Set(definition.NamedScenes));
        Assert.Equal(Set(texts.Where(t => t.Length > 0 && File.Exists(Path.Combine(audio, t + ".wav")))), Set(definition.Sounds));
        Assert.Equal(definition.Art.Count, Set(definition.Art).Count);
    }

    private static SortedSet<string> Set(IEnumerable<string> texts) => new(texts, StringComparer.Ordinal);

    private static List<string> Texts(SceneDefinition scene)
    {
        var texts = new List<string>();
        void Visit(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject map: foreach (var (_, value) in map) Visit(value); break;
                case JsonArray list: foreach (var item in list) Visit(item); break;
                case JsonValue value when value.TryGetValue(out string? text): texts.Add(text); break;
            }
        }
        foreach (var entry in scene.Objects) Visit(entry.Data);
        return texts;
    }
}
