using TreatmentRoom.Engine;

namespace TreatmentRoom.TestKit;

/// <summary>A text of a loaded scene, shown or not yet (a closed panel's), with the box it is laid out in.</summary>
public sealed record SceneText(string Scene, string Path, Text Text, RectTransform? Box)
{
    /// <summary>Every text component under the scene's roots, inactive objects included, in hierarchy order.</summary>
    public static List<SceneText> In(Runtime runtime)
    {
        var texts = new List<SceneText>();
        foreach (var root in runtime.Roots) Collect(runtime.SceneName, root, texts);
        return texts;
    }

    private static void Collect(string scene, SceneObject o, List<SceneText> texts)
    {
        foreach (var c in o.Components)
            if (c is Text text) texts.Add(new SceneText(scene, o.Path, text, o.Get<RectTransform>()));
        foreach (var child in o.Children) Collect(scene, child, texts);
    }
}
