using System.Text.Encodings.Web;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// The run's observable state as indented JSON, for scripted runs to be checked from outside:
/// scene, time scale, language, every store key, analytics events in order, error log lines, the paths of
/// active objects and, per component class, how many are active and enabled. Keys and class
/// names are sorted, so two identical runs give identical files. A game's own sections
/// (<see cref="GameDescription.DumpSections"/>) follow the engine's keys.
/// </summary>
public static class StateDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the dump to <paramref name="file"/>, in a folder that exists: a mistyped path makes no folders
    /// (the run's start refuses it, see <see cref="MissingFolder"/>).</summary>
    public static void Write(Runtime runtime, string file, IReadOnlyList<StateDumpSection>? sections = null)
    {
        using var stream = File.Create(file);
        Write(runtime, stream, sections);
    }

    /// <summary>The folder <paramref name="file"/> would go in when it does not exist, else null.</summary>
    public static string? MissingFolder(string file)
    {
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(file)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return string.IsNullOrEmpty(folder) || Directory.Exists(folder) ? null : folder;
    }

    /// <summary>Writes the dump to <paramref name="file"/>; false, with one error in the run's log, when it cannot be written.</summary>
    public static bool TryWrite(Runtime runtime, string file, IReadOnlyList<StateDumpSection>? sections = null)
    {
        try
        {
            Write(runtime, file, sections);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"The state dump {file} cannot be written: {ex.Message}");
            return false;
        }
    }

    public static void Write(Runtime runtime, Stream stream, IReadOnlyList<StateDumpSection>? sections = null)
    {
        using var json = new Utf8JsonWriter(stream, Options);
        json.WriteStartObject();
        json.WriteString("scene", runtime.SceneName);
        json.WriteNumber("frame", runtime.Time.FrameCount);
        json.WriteNumber("timeScale", runtime.Time.Scale);
        json.WriteString("language", runtime.Language.Current);

        json.WriteStartObject("store");
        foreach (var (key, value) in runtime.Prefs.All().OrderBy(p => p.Key, StringComparer.Ordinal))
            json.WriteNumber(key, value);
        json.WriteEndObject();

        json.WriteStartArray("analytics");
        foreach (var e in runtime.Analytics.Events)
        {
            json.WriteStartObject();
            e.WriteNameAndParameters(json);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("errors");
        foreach (var line in runtime.Log.Errors) json.WriteStringValue(line);
        json.WriteEndArray();

        // What the focus is on while it shows (a thing in the world the keys play with, else a button), else null.
        var focus = runtime.Ui.Focus;
        if (focus.Visible && (focus.World ?? focus.Current?.Owner) is { } focused) json.WriteString("focus", focused.Path);
        else json.WriteNull("focus");

        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        json.WriteStartArray("activeObjects");
        foreach (var root in runtime.Roots) WriteActive(json, root, counts);
        json.WriteEndArray();

        json.WriteStartObject("activeComponents");
        foreach (var (type, count) in counts) json.WriteNumber(type, count);
        json.WriteEndObject();

        foreach (var section in sections ?? [])
        {
            json.WritePropertyName(section.Key);
            section.Write(runtime, json);
        }
        json.WriteEndObject();
    }

    private static void WriteActive(Utf8JsonWriter json, SceneObject o, SortedDictionary<string, int> counts)
    {
        if (!o.ActiveInHierarchy) return;
        json.WriteStringValue(o.Path);
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            var name = c.GetType().Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        foreach (var child in o.Children) WriteActive(json, child, counts);
    }
}
