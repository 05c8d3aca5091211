using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Colours art in the chosen patient's look each time its object becomes active: a level's
/// close-up sprites and the level cards' pictures are drawn once in white, and their skin, hair,
/// shirt and shorts layers (sprites or UI images) take the chosen patient's colours (entry N − 1
/// for patient N).
/// </summary>
public sealed class Patient_Colours : Component
{
    public SceneObject?[] Skin = [];
    public SceneObject?[] Hair = [];
    public SceneObject?[] Shirt = [];
    public SceneObject?[] Shorts = [];
    public Color[] Skin_Tones = [];
    public Color[] Hair_Colours = [];
    public Color[] Shirt_Colours = [];
    public Color[] Shorts_Colours = [];

    protected override void OnEnable()
    {
        int index = ChosenPatient.Read(Prefs) - 1;
        Paint(Skin, Skin_Tones, index);
        Paint(Hair, Hair_Colours, index);
        Paint(Shirt, Shirt_Colours, index);
        Paint(Shorts, Shorts_Colours, index);
    }

    private static void Paint(SceneObject?[] layers, Color[] colours, int index)
    {
        if (index >= colours.Length) return;
        foreach (var layer in layers)
        {
            if (!layer.Exists()) continue;
            if (layer!.Get<SpriteRenderer>() is { } sprite) sprite.Color = colours[index];
            else if (layer.Get<Image>() is { } image) image.Color = colours[index];
        }
    }
}
