/*
 * Turns a clip name into a parsed clip or an error text: TryGet answers from its dictionary, and a
 * name not yet there goes through Load, which checks it, reads its JSON and reports expected
 * failures as text.
 */
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>Animation clips by name from scenes/clips, parsed once.</summary>
public sealed class ClipLibrary(string folder)
{
    /// <summary>
    /// Failures are kept too, so a file added or corrected later goes unseen by this instance.
    /// </summary>
    private readonly Dictionary<string, (AnimationClip? Clip, string? Error)> _clips = new(StringComparer.Ordinal);

    public bool TryGet(string name, out AnimationClip clip, out string? error)
    {
        if (!_clips.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            _clips[name] = entry;
        }
        // Null when the result is false, despite the non-null type.
        clip = entry.Clip!;
        error = entry.Error;
        return entry.Clip is not null;
    }

    private (AnimationClip?, string?) Load(string name)
    {
        // All is true for an empty name, hence the length test; "../x" fails at its dot, before
        // any path is built.
        if (name.Length == 0 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            return (null, $"clip name '{name}' is not a plain name");
        var file = Path.Combine(folder, name + ".json");
        var display = $"scenes/clips/{name}.json";
        try
        {
            var problems = new List<string>();
            if (SceneJson.Parse(File.ReadAllText(file), display, "clip", problems) is not { } json)
                return (null, string.Join(" ", problems));
            var clip = AnimationClip.Parse(name, json, problems, display);
            return clip is null ? (null, string.Join(" ", problems)) : (clip, null);
        }
        catch (FileNotFoundException) { return (null, $"names clip '{name}', but there is no {display}"); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            return (null, $"{display}: {ex.Message}");
        }
    }
}
