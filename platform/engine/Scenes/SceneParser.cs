using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// Turns a scene file into a flat <see cref="SceneDefinition"/>, expanding prefabs. A prefab is a
/// file of objects whose paths are relative to the instance ("." is the instance itself); the
/// instance entry's own keys, and its "overrides" (relative path → keys), are merged over the
/// prefab's entries ("components" merge by "type"). Inside a prefab, and in an instance's
/// overrides, references are relative to the instance unless they start with "/". A prefab's
/// object may carry "defaults": component entries whose fields a component of that type on the
/// object gets unless the instance sets them (a marker's swing is the same in every scene that
/// places it, whichever kind of swing the scene gives it).
/// </summary>
internal static class SceneParser
{
    // Far above what a scene needs (a busy screen expands to a few hundred objects), far below what would stall
    // the loader: a prefab placed many times inside prefabs that are themselves placed many times multiplies.
    private const int MaxObjects = 10_000;

    /// <summary>The path of a prefab's instance itself, in the prefab, its overrides and its references.</summary>
    public const string Self = ".";

    private static readonly HashSet<string> InstanceKeys = new() { "path", "prefab", "overrides" };

    public static SceneDefinition Expand(string name, string file, JsonObject root, SceneCatalogue catalogue, List<string> problems)
    {
        var definition = new SceneDefinition { Name = name, File = file };
        foreach (var key in root)
            if (key.Key is not ("objects" or "connections" or "scene" or "about"))
                problems.Add($"{file}: unknown top-level key '{key.Key}' (expected objects, connections).");
        if (root["objects"] is not JsonArray objects)
        {
            problems.Add($"{file}: the scene has no \"objects\" array.");
            return definition;
        }
        var expansion = new Expansion();
        foreach (var node in objects)
            AddEntry(node, prefix: "", file, definition, catalogue, problems, expansion);
        if (expansion.Stopped) return definition;
        AddConnections(root["connections"], prefix: "", file, definition, problems);
        return definition;
    }

    /// <summary>The state of one scene's expansion: the object paths so far, the prefabs being expanded now (the
    /// chain from the scene to the current entry), and whether it stopped at a fault that would repeat without end.</summary>
    private sealed class Expansion
    {
        public readonly HashSet<string> Seen = new(StringComparer.Ordinal);
        public readonly List<string> Chain = new();
        public int Entries;
        public bool Stopped;
    }

    private static void AddEntry(JsonNode? node, string prefix, string file, SceneDefinition definition,
        SceneCatalogue catalogue, List<string> problems, Expansion expansion)
    {
        if (expansion.Stopped) return;
        if (++expansion.Entries > MaxObjects)
        {
            problems.Add($"{file}: the scene expands to more than {MaxObjects} objects (prefabs placed many times " +
                         "inside prefabs); it stops loading here.");
            expansion.Stopped = true;
            return;
        }
        if (node is not JsonObject entry || PathOf(entry) is not { } rel)
        {
            problems.Add($"{file}: every object needs a \"path\" string ({Short(node)}).");
            return;
        }
        if (rel.Length == 0)
        {
            problems.Add($"{file}: an object path cannot be empty{(prefix.Length == 0 ? "" : $" (\"{Self}\" is the instance itself)")}.");
            return;
        }
        if (rel == Self && prefix.Length == 0)
        {
            problems.Add($"{file}: the path \"{Self}\" names a prefab's own instance and only goes in a prefab.");
            return;
        }
        var path = Join(prefix, rel);
        if (path.Split('/').Any(part => part.Length == 0))
        {
            problems.Add($"{file}: object path '{path}' has an empty part.");
            return;
        }

        if (entry["prefab"] is JsonNode prefabNode)
        {
            var prefabName = prefabNode.GetValueKind() == System.Text.Json.JsonValueKind.String ? prefabNode.GetValue<string>() : "";
            if (expansion.Chain.Contains(prefabName))
            {
                var chain = string.Join(" → ", expansion.Chain.Append(prefabName));
                problems.Add($"{file}: object '{path}': prefab '{prefabName}' includes itself ({chain}); the scene stops loading here.");
                expansion.Stopped = true;
                return;
            }
            var prefab = catalogue.Prefab(prefabName, $"{file}: object '{path}'", problems);
            if (prefab is null) return;
            var prefabFile = $"scenes/prefabs/{prefabName}.json";
            if (prefab["objects"] is not JsonArray prefabObjects || prefabObjects.Count == 0 || PathOf(prefabObjects[0]) != Self)
            {
                problems.Add($"{prefabFile}: a prefab needs an \"objects\" array whose first object has the path \"{Self}\" (the instance itself).");
                return;
            }
            var overrides = entry["overrides"] as JsonObject;
            if (entry["overrides"] is not null && overrides is null)
                problems.Add($"{file}: object '{path}': \"overrides\" must map relative paths to keys.");
            var used = new HashSet<string>(StringComparer.Ordinal);
            expansion.Chain.Add(prefabName);
            foreach (var child in prefabObjects)
            {
                if (child is JsonObject childEntry && PathOf(childEntry) is { } childRel)
                {
                    if (childRel == Self)
                        foreach (var kv in entry)
                            if (!InstanceKeys.Contains(kv.Key)) Merge(childEntry, kv.Key, kv.Value);
                    if (overrides?[childRel] is JsonObject patch)
                    {
                        used.Add(childRel);
                        foreach (var kv in patch) Merge(childEntry, kv.Key, kv.Value);
                    }
                    if (overrides is not null && childRel != Self && childEntry["prefab"] is not null)
                        ForwardOverrides(overrides, childRel, childEntry, used);
                }
                AddEntry(child, path, prefabFile, definition, catalogue, problems, expansion);
            }
            expansion.Chain.RemoveAt(expansion.Chain.Count - 1);
            if (expansion.Stopped) return;
            if (overrides is not null)
                foreach (var kv in overrides)
                    if (!used.Contains(kv.Key))
                        problems.Add($"{file}: object '{path}': override '{kv.Key}' names no object of prefab '{prefabName}'.");
            AddConnections(prefab["connections"], path, prefabFile, definition, problems);
            return;
        }

        if (entry["overrides"] is not null)
            problems.Add($"{file}: object '{path}': \"overrides\" only goes with \"prefab\".");
        ApplyDefaults(entry, path, file, catalogue, problems);
        if (!expansion.Seen.Add(path))
        {
            problems.Add($"{file}: object '{path}' is listed twice.");
            return;
        }
        definition.Objects.Add(new ObjectEntry(entry) { Path = path, File = file, BasePath = prefix });
    }

    private static void AddConnections(JsonNode? node, string prefix, string file, SceneDefinition definition, List<string> problems)
    {
        if (node is null) return;
        if (node is not JsonArray list)
        {
            problems.Add($"{file}: \"connections\" must be an array.");
            return;
        }
        foreach (var item in list)
        {
            string? S(string key) => item?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            var from = S("from");
            var to = S("to");
            var method = S("method");
            if (item is not JsonObject || from is null || to is null || method is null)
            {
                problems.Add($"{file}: a connection needs \"from\", \"to\" and \"method\" ({Short(item)}).");
                continue;
            }
            if (from.Length == 0 || to.Length == 0)
            {
                problems.Add($"{file}: a connection's \"from\" and \"to\" name objects; \"{Self}\" is the prefab's instance itself ({Short(item)}).");
                continue;
            }
            definition.Connections.Add(new ConnectionEntry
            {
                From = Join(prefix, from), To = Join(prefix, to), Method = method,
                Signal = S("signal") ?? "click", Arg = item["arg"]?.DeepClone(), File = file,
            });
        }
    }

    /// <summary>Merges one key into an entry: objects merge deeply, "components" merge by "type", the rest replaces.</summary>
    private static void Merge(JsonObject target, string key, JsonNode? value)
    {
        var copy = value?.DeepClone();
        if (key == "components" && target[key] is JsonArray existing && copy is JsonArray added)
        {
            foreach (var item in added.ToList())
            {
                added.Remove(item);
                var type = item?["type"]?.ToString();
                var match = existing.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.ToString() == type);
                if (match is null || item is not JsonObject patch) existing.Add(item);
                else foreach (var kv in patch.ToList()) { patch.Remove(kv.Key); match[kv.Key] = kv.Value; }
            }
            return;
        }
        if (target[key] is JsonObject into && copy is JsonObject from)
        {
            foreach (var kv in from.ToList()) { from.Remove(kv.Key); Merge(into, kv.Key, kv.Value); }
            return;
        }
        target[key] = copy;
    }

    private static string? PathOf(JsonNode? entry) =>
        entry?["path"] is JsonValue v && v.TryGetValue(out string? path) ? path : null;

    /// <summary>Hands overrides aimed inside a nested prefab instance ("Inner/Label") down to that instance's own overrides.</summary>
    private static void ForwardOverrides(JsonObject overrides, string childRel, JsonObject childEntry, HashSet<string> used)
    {
        var prefix = childRel + "/";
        foreach (var kv in overrides)
        {
            if (!kv.Key.StartsWith(prefix, StringComparison.Ordinal) || kv.Value is not JsonObject patch) continue;
            if (childEntry["overrides"] is not JsonObject inner) childEntry["overrides"] = inner = new JsonObject();
            var innerKey = kv.Key[prefix.Length..];
            if (inner[innerKey] is JsonObject existing)
                foreach (var p in patch) Merge(existing, p.Key, p.Value);
            else inner[innerKey] = patch.DeepClone();
            used.Add(kv.Key);
        }
    }

    public static string Join(string prefix, string rel)
    {
        if (rel.StartsWith('/')) return rel[1..];
        if (rel == Self) return prefix;
        if (prefix.Length == 0) return rel;
        return prefix + "/" + rel;
    }

    /// <summary>Fills each component of a type named in the entry's "defaults" with the fields it does not set itself.</summary>
    private static void ApplyDefaults(JsonObject entry, string path, string file, SceneCatalogue catalogue, List<string> problems)
    {
        if (entry["defaults"] is not { } node) return;
        entry.Remove("defaults");
        if (node is not JsonArray defaults)
        {
            problems.Add($"{file}: object '{path}': \"defaults\" must be an array of component entries.");
            return;
        }
        var components = entry["components"] as JsonArray;
        foreach (var item in defaults)
        {
            var type = item is JsonObject d && d["type"] is JsonValue t && t.TryGetValue(out string? name) ? name : null;
            if (type is null || !catalogue.Types.TryGet(type, out _))
            {
                problems.Add($"{file}: object '{path}': each of \"defaults\" needs the \"type\" of a component ({Short(item)}).");
                continue;
            }
            if (components is null) continue;
            foreach (var c in components)
            {
                if (c is not JsonObject component || component["type"]?.ToString() != type) continue;
                foreach (var kv in (JsonObject)item!)
                    if (!component.ContainsKey(kv.Key)) component[kv.Key] = kv.Value?.DeepClone();
            }
        }
    }

    private static string Short(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 60 ? text[..60] + "…" : text;
    }
}
