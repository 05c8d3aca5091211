/*
 * Turns parsed scene JSON into components in two modes that share one binding path and differ by
 * whether a map of live objects was supplied. Validate records which component types each entry
 * will carry, binds every object's keys onto throwaway instances, then checks the button
 * connections, adding what it finds to the caller's problem list. Instantiate creates the objects,
 * attaches their components, binds the fields and wires the buttons, in that order. It must be
 * given a definition that Validate has already processed, because reference lookups read the
 * ComponentTypes stored on the entries then. In both modes a value goes through BindMember,
 * TryConvert and, for references, ResolveReference, while _where and _basePath hold the current
 * context.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// Reads an object's keys onto components. The same code validates a definition (nothing is
/// created; references are checked against the other objects' entries) and builds it (references
/// resolve to live objects and components).
/// </summary>
internal sealed class SceneBinder
{
    /// <summary>Keys of an object entry that create an engine component, in the order they are added.</summary>
    internal static readonly (string Key, Type Type)[] BuiltIns =
    {
        ("rect", typeof(RectTransform)), ("canvas", typeof(Canvas)), ("camera", typeof(Camera)),
        ("sprite", typeof(SpriteRenderer)), ("image", typeof(Image)), ("text", typeof(Text)),
        ("button", typeof(Button)), ("collider", typeof(Collider2D)), ("body", typeof(Rigidbody2D)),
        ("animation", typeof(Animation)), ("animator", typeof(Animator)), ("audio", typeof(AudioSource)),
    };

    /// <summary>
    /// ValidateObject reports a key found neither here nor in BuiltIns as unknown. The binder does
    /// not read "path" or "about" from the JSON; listing them only stops that report. A new plain
    /// key has to be added here as well as where it is read.
    /// </summary>
    internal static readonly HashSet<string> ObjectKeys = new()
    {
        "path", "tag", "active", "position", "rotation", "scale", "keep", "components", "about",
    };

    private readonly SceneDefinition _definition;
    private readonly SceneCatalogue _catalogue;
    /// <summary>
    /// The caller's list when validating, a local one when building. Failures are collected here
    /// instead of thrown, so one pass can report several.
    /// </summary>
    private readonly List<string> _problems;
    private readonly Dictionary<string, ObjectEntry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Null while validating. When building, Instantiate fills it after handing it over, so it must
    /// hold each object before any reference is resolved.
    /// </summary>
    private readonly Dictionary<string, SceneObject>? _objects;
    /// <summary>
    /// Prefix of each reported problem. The bind methods lengthen it for a component or field and
    /// put the old text back before returning.
    /// </summary>
    private string _where = "";
    /// <summary>
    /// Base that reference paths are joined to. It has to be set for each entry before binding,
    /// since objects from different prefabs have different bases.
    /// </summary>
    private string _basePath = "";

    private SceneBinder(SceneDefinition definition, SceneCatalogue catalogue, List<string> problems, Dictionary<string, SceneObject>? objects)
    {
        _definition = definition;
        _catalogue = catalogue;
        _problems = problems;
        _objects = objects;
        // Plain assignment means that if two entries share a path, the later one is the one
        // lookups find.
        foreach (var s in definition.Objects) _entries[s.Path] = s;
    }

    private bool Building => _objects is not null;

    // ---- validation ----

    public static void Validate(SceneDefinition definition, SceneCatalogue catalogue, List<string> problems)
    {
        var binder = new SceneBinder(definition, catalogue, problems, objects: null);
        // Has to finish for the whole scene before any object is checked: a field on the first
        // object may refer to the last, and the check needs that object's component types.
        binder.CollectComponentTypes();
        foreach (var entry in definition.Objects) binder.ValidateObject(entry);
        binder.ValidateConnections();
    }

    private void CollectComponentTypes()
    {
        foreach (var entry in _definition.Objects)
        {
            // Cleared first so that validating the same definition again does not list each type
            // twice.
            entry.ComponentTypes.Clear();
            // A collider whose shape cannot be told is recorded as plain Collider2D, so references
            // to a Collider2D still match and the fault is reported once, by ValidateObject.
            foreach (var (key, type) in BuiltIns)
                if (entry.Data[key] is not null)
                    entry.ComponentTypes.Add(type == typeof(Collider2D) ? ColliderType(entry.Data[key]) ?? type : type);
            // Entries with a missing or unknown type are passed over without a message here;
            // ValidateObject reports them.
            if (entry.Data["components"] is JsonArray list)
                foreach (var item in list)
                    if (item?["type"]?.GetValueKind() == JsonValueKind.String && _catalogue.Types.TryGet(item["type"]!.GetValue<string>(), out var t))
                        entry.ComponentTypes.Add(t);
        }
    }

    private void ValidateObject(ObjectEntry entry)
    {
        _basePath = entry.BasePath;
        _where = $"{entry.File}: object '{entry.Path}'";
        // Instantiate looks each parent up among the objects already made, so a parent must both
        // exist and come earlier in the list. For 'Room/Door' the parent is 'Room'; a path with no
        // slash has no parent and skips both checks.
        if (entry.ParentPath is { } parent && !_entries.ContainsKey(parent))
            Problem($"its parent '{parent}' is not in the scene (list parents before children)");
        else if (entry.ParentPath is { } p && _definition.Objects.IndexOf(_entries[p]) > _definition.Objects.IndexOf(entry))
            Problem($"its parent '{p}' must be listed before it");

        foreach (var kv in entry.Data)
            if (!ObjectKeys.Contains(kv.Key) && !BuiltIns.Any(b => b.Key == kv.Key))
                Problem($"unknown key '{kv.Key}'");
        CheckTransformKeys(entry.Data);
        if (entry.Data["tag"] is { } tag && tag.GetValueKind() != JsonValueKind.String) Problem("\"tag\" must be a string");
        foreach (var key in new[] { "active", "keep" })
            if (entry.Data[key] is { } flag && flag.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
                Problem($"\"{key}\" must be true or false");

        foreach (var (key, type) in BuiltIns)
            if (entry.Data[key] is { } node)
            {
                var concrete = type == typeof(Collider2D) ? ColliderType(node) : type;
                // Moves on to the next key instead of stopping, so the object's other mistakes are
                // reported in the same run.
                if (concrete is null) { Problem("\"collider\" needs one of \"box\", \"circle\" or \"polygon\""); continue; }
                // A throwaway instance, never added to an object. Binding onto a real one lets
                // later checks read back the values, but it also means component constructors run
                // during validation.
                var instance = (Component)Activator.CreateInstance(concrete)!;
                BindBuiltIn(instance, key, node, entry);
            }
        if (entry.Data["components"] is { } comps)
        {
            if (comps is not JsonArray list) { Problem("\"components\" must be an array"); return; }
            foreach (var item in list)
            {
                if (item is not JsonObject c || c["type"]?.GetValueKind() != JsonValueKind.String)
                {
                    Problem("each component needs a \"type\"");
                    continue;
                }
                var typeName = c["type"]!.GetValue<string>();
                if (!_catalogue.Types.TryGet(typeName, out var t)) { Problem($"unknown component '{typeName}'"); continue; }
                var instance = (Component)Activator.CreateInstance(t)!;
                BindGame(instance, c, entry);
            }
        }
    }

    private void ValidateConnections()
    {
        foreach (var c in _definition.Connections)
        {
            // Connection paths are looked up just as written, without joining them to a prefab's
            // base path.
            _basePath = "";
            _where = $"{c.File}: connection '{c.From}' → '{c.To}' {c.Method}";
            if (!_entries.TryGetValue(c.From, out var from)) { Problem($"no object '{c.From}'"); continue; }
            if (c.Signal != "click") { Problem($"unknown signal '{c.Signal}' (buttons send \"click\")"); continue; }
            // Compares exact types, using the list CollectComponentTypes stored on the entry.
            if (!from.ComponentTypes.Contains(typeof(Button))) { Problem($"'{c.From}' has no button"); continue; }
            if (!_entries.TryGetValue(c.To, out var to)) { Problem($"no object '{c.To}'"); continue; }
            // Only the problems it reports matter here; Instantiate calls it again to get the type
            // and operation.
            ResolveMethod(c, to.ComponentTypes);
        }
    }

    /// <summary>"Type.Operation": the component type on the target and the operation's argument kind.</summary>
    private (Type? Type, string Op, Type? ArgType) ResolveMethod(ConnectionEntry c, IEnumerable<Type> targetTypes)
    {
        // Splits at the last dot: "Door.Open" has its dot at 4, giving type "Door" and operation
        // "Open". "Open" (-1) and ".Open" (0) are both refused for want of a type name.
        int dot = c.Method.LastIndexOf('.');
        if (dot <= 0) { Problem("\"method\" must read Component.Operation"); return (null, "", null); }
        var typeName = c.Method[..dot];
        var op = c.Method[(dot + 1)..];
        // Matches the class's simple name without a namespace. If several components share it, the
        // first in the target's order is taken.
        var type = targetTypes.FirstOrDefault(t => t.Name == typeName);
        if (type is null) { Problem($"'{c.To}' has no component '{typeName}'"); return (null, op, null); }
        // Operations with and without an argument are looked up separately, so leaving out "arg"
        // never selects one that takes an argument. A null ArgType tells Instantiate to add the
        // listener without a value.
        if (c.Arg is null)
        {
            if (!Operations.Exists(type, op)) Problem($"{typeName} has no operation '{op}' without arguments");
            return (type, op, null);
        }
        var argType = Operations.ArgumentType(type, op);
        if (argType is null) { Problem($"{typeName} has no operation '{op}' taking an argument"); return (type, op, null); }
        if (argType == typeof(string) && c.Arg.GetValueKind() != JsonValueKind.String) Problem($"{typeName}.{op} takes a string \"arg\"");
        else if (argType == typeof(int) && !IsInt(c.Arg)) Problem($"{typeName}.{op} takes an integer \"arg\"");
        else if (argType != typeof(string) && argType != typeof(int)) Problem($"{typeName}.{op} takes a {argType.Name}, which buttons cannot pass");
        return (type, op, argType);
    }

    // ---- building ----

    public static List<SceneObject> Instantiate(Runtime runtime, SceneDefinition definition, SceneCatalogue catalogue, SceneObject? parent)
    {
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var built = new List<SceneObject>(definition.Objects.Count);
        var problems = new List<string>();
        var binder = new SceneBinder(definition, catalogue, problems, objects);

        // First pass: objects and transforms only. The values are read without checks because
        // ValidateObject has already tested their kinds.
        foreach (var entry in definition.Objects)
        {
            // Entries without a parent of their own hang under the parent passed in, which may be
            // null.
            var p = entry.ParentPath is { } pp ? objects[pp] : parent;
            var o = runtime.NewObject(entry.Name, p);
            objects[entry.Path] = o;
            built.Add(o);
            var d = entry.Data;
            if (d["tag"] is { } tag) o.Tag = tag.GetValue<string>();
            if (d["active"] is { } active) o.SetActiveSilently(active.GetValue<bool>());
            if (d["keep"] is { } keep) o.KeepOnSceneLoad = keep.GetValue<bool>();
            if (d["position"] is { } pos) o.Transform.LocalPosition = ReadVector3(pos, 0);
            // A single number is degrees about z, so 90 becomes (0, 0, 90).
            if (d["rotation"] is { } rot) o.Transform.LocalEulerAngles = rot.GetValueKind() == JsonValueKind.Number ? new Vector3(0, 0, rot.GetValue<float>()) : ReadVector3(rot, 0);
            // A single number scales all three axes; a two-number array leaves z at 1, so [2, 3]
            // becomes (2, 3, 1) and does not flatten the object.
            if (d["scale"] is { } scale) o.Transform.LocalScale = scale.GetValueKind() == JsonValueKind.Number ? new Vector3(scale.GetValue<float>()) : ReadVector3(scale, 1);
        }

        // Binding waits until every component of every object is attached, so fields may refer to
        // later objects or to each other. In each tuple either the JsonObject (game component) or
        // the JsonNode with its key (built-in) is set, not both.
        var pending = new List<(Component, JsonObject?, JsonNode?, string, ObjectEntry)>();
        foreach (var entry in definition.Objects)
        {
            var o = objects[entry.Path];
            // Built-ins are added in table order and before the "components" list. That order
            // decides which component a reference finds when several fit.
            foreach (var (key, type) in BuiltIns)
                if (entry.Data[key] is { } node)
                {
                    var concrete = type == typeof(Collider2D) ? ColliderType(node)! : type;
                    var c = (Component)Activator.CreateInstance(concrete)!;
                    o.Add(c);
                    pending.Add((c, null, node, key, entry));
                }
            if (entry.Data["components"] is JsonArray list)
                foreach (var item in list.OfType<JsonObject>())
                {
                    // The result is ignored because validation has already refused unknown type
                    // names.
                    catalogue.Types.TryGet(item["type"]!.GetValue<string>(), out var t);
                    var c = (Component)Activator.CreateInstance(t)!;
                    o.Add(c);
                    pending.Add((c, item, null, "", entry));
                }
        }
        foreach (var (c, item, node, key, entry) in pending)
        {
            binder._basePath = entry.BasePath;
            binder._where = $"{entry.File}: object '{entry.Path}'";
            if (item is not null) binder.BindGame(c, item, entry);
            else binder.BindBuiltIn(c, key, node!, entry);
        }
        // Wired last, since both the button and the target component must exist by now. The
        // indexers and the button lookup rely on ValidateConnections having accepted the same
        // connections.
        foreach (var c in definition.Connections)
        {
            var button = objects[c.From].Get<Button>()!;
            var target = objects[c.To];
            binder._where = c.File;
            // Resolved against the live components' own types, so the exact-type search below
            // finds the component the name was matched to.
            var (type, op, argType) = binder.ResolveMethod(c, target.Components.Select(x => x.GetType()));
            var component = target.Components.First(x => x.GetType() == type);
            if (argType is null) button.AddListener(component, op);
            else if (argType == typeof(string)) button.AddListener(component, op, c.Arg!.GetValue<string>());
            else button.AddListener(component, op, c.Arg!.GetValue<int>());
        }
        // Binding adds to the local list instead of throwing, so it is examined once everything is
        // wired. Only the first problem goes into the message.
        if (problems.Count > 0)
            throw new InvalidOperationException("scene changed between validation and loading: " + problems[0]);
        return built;
    }

    // ---- components ----

    private void BindBuiltIn(Component target, string key, JsonNode node, ObjectEntry entry)
    {
        var where = _where;
        _where = $"{where}, component '{target.GetType().Name}'";
        JsonObject? fields = node as JsonObject;
        if (fields is null)
        {
            // Shorthands: "sprite": "art.svg", "body": "dynamic", "audio": "click", "animator": "clip".
            var shorthand = key switch { "sprite" => "art", "body" => "type", "audio" => "clip", "animator" => "clip", _ => null };
            if (shorthand is null || node.GetValueKind() != JsonValueKind.String)
            {
                Problem($"\"{key}\" must be an object of fields");
                _where = where;
                return;
            }
            // Rewrites the shorthand as a one-field object so both forms share the loop below:
            // "sprite": "art.svg" becomes { "art": "art.svg" }. The clone is needed because a
            // JsonNode can have only one parent.
            fields = new JsonObject { [shorthand] = node.DeepClone() };
        }
        foreach (var kv in fields)
        {
            // Shape keys are not member names, so they are mapped to the member that holds the
            // shape; problem messages still show the key from the file.
            if (target is Collider2D && kv.Key is "box" or "circle" or "polygon")
            {
                BindMember(target, ShapeMember(target, kv.Key), kv.Key, kv.Value, entry);
                continue;
            }
            var member = FindMember(target.GetType(), kv.Key, ignoreCase: true);
            if (member is null) { Problem($"unknown field '{kv.Key}'"); continue; }
            BindMember(target, member, kv.Key, kv.Value, entry);
        }
        // Runs after the loop because it reads the points back from the throwaway instance.
        if (!Building && target is PolygonCollider2D polygon) CheckPolygon(polygon.Points);
        _where = where;
    }

    private void BindGame(Component target, JsonObject fields, ObjectEntry entry)
    {
        var where = _where;
        _where = $"{where}, component '{target.GetType().Name}'";
        // How many references each member received. A member whose value was refused is stored as
        // 0, so a required field with a bad value is reported both as bad and as not set.
        var setCounts = new Dictionary<MemberInfo, int>();
        foreach (var kv in fields)
        {
            if (kv.Key == "type") continue;
            // Handled before the member lookup, so it is never counted as a reference and a wrong
            // value gets its own message.
            if (kv.Key == "enabled")
            {
                if (kv.Value?.GetValueKind() is JsonValueKind.True or JsonValueKind.False) target.Enabled = kv.Value.GetValue<bool>();
                else Problem("field 'enabled' must be true or false");
                continue;
            }
            var member = FindMember(target.GetType(), kv.Key, ignoreCase: false);
            if (member is null) { Problem($"unknown field '{kv.Key}'"); continue; }
            setCounts[member] = BindMember(target, member, kv.Key, kv.Value, entry);
        }
        // Needs all fields bound first, since a condition may name a flag that comes later in the
        // JSON.
        if (!Building) CheckRequired(target, setCounts);
        _where = where;
    }

    private void CheckRequired(Component target, Dictionary<MemberInfo, int> setCounts)
    {
        // Walks the class's members rather than the JSON's keys, because a field the file leaves
        // out is just what has to be found.
        foreach (var member in Members(target.GetType()))
        {
            var req = member.GetCustomAttribute<RequiredAttribute>();
            if (req is null) continue;
            if (req.When is { } when)
            {
                var flags = when.Split('|', StringSplitOptions.TrimEntries);
                // A misspelt or non-bool flag name is reported instead of being read as false,
                // which would quietly switch the requirement off. It also guards the bool cast in
                // ReadBool.
                var unknown = flags.FirstOrDefault(flag => FindMember(target.GetType(), flag, ignoreCase: false) is not { } m || MemberType(m) != typeof(bool));
                if (unknown is not null)
                {
                    Problem($"field '{member.Name}' is required when '{unknown}' is set, but {target.GetType().Name} has no such true/false field");
                    continue;
                }
                // Reads the flags from the instance, so a default of true set by the class counts
                // even when the file does not mention the flag.
                if (!flags.Any(flag => ReadBool(target, flag))) continue;
            }
            // A member absent from the JSON leaves count at 0. With Count = 2 and one reference
            // set, 1 < 2 gives "needs at least 2 objects (has 1)".
            setCounts.TryGetValue(member, out int count);
            if (count >= req.Count) continue;
            var why = req.When is null ? "" : $" when {req.When.Replace("|", " or ")} is set";
            Problem(req.Count > 1
                ? $"field '{member.Name}' needs at least {req.Count} objects{why} (has {count})"
                : $"field '{member.Name}' must be set{why}", member.Name);
        }
    }

    /// <summary>Binds one value; returns how many references it set (for requiredness).</summary>
    private int BindMember(Component target, MemberInfo member, string key, JsonNode? value, ObjectEntry entry)
    {
        var type = MemberType(member);
        var fieldWhere = _where;
        _where = $"{fieldWhere}, field '{key}'";
        int set = 0;
        try
        {
            if (member.GetCustomAttribute<NotInSceneAttribute>() is not null) { Problem("is run-time state, not a scene field"); return 0; }
            // On failure 0 is returned instead of set, which may already hold the entries counted
            // before the bad one.
            if (!TryConvert(value, type, member, out var result, out set, out var error)) { Problem(error!); return 0; }
            if (!Building) CheckClips(result, entry);
            // While validating, a reference converts to null or to a container of nulls, so it is
            // not stored and the instance keeps its default. Other values are stored in both modes
            // because CheckRequired and CheckPolygon read them back.
            if (Building || !IsReference(type)) SetMember(target, member, result);
            // The finally block restores the prefix on each way out, including the early returns
            // and an exception.
            return set;
        }
        finally { _where = fieldWhere; }
    }

    /// <summary>
    /// Converts one JSON value to the member's type, calling itself for the elements of arrays,
    /// lists and maps. On success result may still be null: for a JSON null, or for a reference
    /// while validating. The set output counts resolved references; the member is passed down
    /// unchanged so its NeedsAttribute applies to each element.
    /// </summary>
    private bool TryConvert(JsonNode? node, Type type, MemberInfo member, out object? result, out int set, out string? error)
    {
        result = null; set = 0; error = null;
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        // Null is accepted for reference types but adds nothing to set, so ["a", null] counts as
        // one reference towards a required number.
        if (kind == JsonValueKind.Null)
        {
            if (type.IsValueType) { error = $"cannot be null (expected {Describe(type)})"; return false; }
            return true;
        }
        if (type == typeof(bool))
        {
            if (kind is JsonValueKind.True or JsonValueKind.False) { result = node!.GetValue<bool>(); return true; }
            error = "must be true or false"; return false;
        }
        if (type == typeof(int))
        {
            if (IsInt(node!)) { result = node!.GetValue<int>(); return true; }
            error = "must be a whole number"; return false;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (kind == JsonValueKind.Number) { result = type == typeof(float) ? (object)node!.GetValue<float>() : node!.GetValue<double>(); return true; }
            error = "must be a number"; return false;
        }
        if (type == typeof(string))
        {
            if (kind == JsonValueKind.String) { result = node!.GetValue<string>(); return true; }
            error = "must be a string"; return false;
        }
        if (type.IsEnum)
        {
            if (kind == JsonValueKind.String && Enum.TryParse(type, node!.GetValue<string>(), ignoreCase: true, out var e)) { result = e; return true; }
            error = $"must be one of {string.Join(", ", Enum.GetNames(type).Select(n => n.ToLowerInvariant()))}"; return false;
        }
        if (type == typeof(Color))
        {
            if (kind == JsonValueKind.String && Color.TryParse(node!.GetValue<string>(), out var c)) { result = c; return true; }
            error = "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\""; return false;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            var n = type == typeof(Vector2) ? 2 : 3;
            // A Vector3 accepts two or three numbers, with z 0 when left out; a Vector2 needs
            // exactly two.
            if (node is JsonArray a && a.Count >= 2 && a.Count <= n && a.All(x => x?.GetValueKind() == JsonValueKind.Number))
            {
                if (type == typeof(Vector2)) result = new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>());
                else result = new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a.Count > 2 ? a[2]!.GetValue<float>() : 0);
                return true;
            }
            // A lone number fills both axes of a Vector2, so 0.5 becomes (0.5, 0.5). A Vector3 has
            // no such short form.
            if (kind == JsonValueKind.Number && type == typeof(Vector2)) { var f = node!.GetValue<float>(); result = new Vector2(f, f); return true; }
            error = $"must be [x, y{(n == 3 ? ", z" : "")}]"; return false;
        }
        if (type == typeof(AnimationClip))
        {
            if (kind != JsonValueKind.String) { error = "must name an animation clip"; return false; }
            var name = node!.GetValue<string>();
            if (!_catalogue.Clips.TryGet(name, out var clip, out var clipError)) { error = clipError; return false; }
            result = clip; return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (node is not JsonArray items) { error = $"must be an array of {Describe(element)}"; return false; }
            var values = new List<object?>();
            for (int i = 0; i < items.Count; i++)
            {
                // The first bad entry ends the conversion. Messages nest with the types: a bad
                // number inside an array of arrays reads "entry 2: entry 0: must be a number".
                if (!TryConvert(items[i], element, member, out var v, out var s, out var e)) { error = $"entry {i}: {e}"; return false; }
                values.Add(v);
                set += s;
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, values.Count);
                // While validating, reference elements are all null, so only the length of the
                // array is right.
                if (Building || !IsReference(element)) for (int i = 0; i < values.Count; i++) array.SetValue(values[i], i);
                result = array;
            }
            else
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var v in values) list.Add(v);
                result = list;
            }
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var element = type.GetGenericArguments()[1];
            var dict = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
            if (node is JsonObject map)
            {
                foreach (var kv in map)
                {
                    // The inner reference count is dropped, so set stays 0 for a map.
                    if (!TryConvert(kv.Value, element, member, out var v, out _, out var e)) { error = $"'{kv.Key}': {e}"; return false; }
                    dict[kv.Key] = v;
                }
            }
            else if (node is JsonArray names && element == typeof(AnimationClip))
            {
                // A clip map may also be a plain list of clip names, each stored under the clip's
                // own Name. If two share a name, the later one replaces the earlier.
                foreach (var item in names)
                {
                    if (!TryConvert(item, element, member, out var v, out _, out var e)) { error = e; return false; }
                    dict[((AnimationClip)v!).Name] = v;
                }
            }
            else { error = "must be an object of named entries"; return false; }
            result = dict;
            return true;
        }
        // Arrays and lists have returned above, so only a single object, transform or component
        // reference gets here.
        if (IsReference(type))
        {
            if (kind != JsonValueKind.String) { error = "must be an object path (a string)"; return false; }
            var text = node!.GetValue<string>();
            if (text.Length == 0) { error = $"is an empty path (\"{SceneParser.Self}\" is the prefab's instance itself)"; return false; }
            var path = SceneParser.Join(_basePath, text);
            return ResolveReference(path, type, member, out result, out set, out error);
        }
        error = $"has a type ({type.Name}) that scene files cannot set";
        return false;
    }

    /// <summary>
    /// Checks against the entries in both modes, and touches live objects only when building. That
    /// lets validation judge references before anything exists.
    /// </summary>
    private bool ResolveReference(string path, Type type, MemberInfo member, out object? result, out int set, out string? error)
    {
        result = null; set = 0; error = null;
        if (!_entries.TryGetValue(path, out var entry)) { error = $"refers to '{path}', which is not in the scene"; return false; }
        var needs = member.GetCustomAttributes<NeedsAttribute>().Select(n => n.Component).ToList();
        // The field's own type is a need like those from the attributes. SceneObject and Transform
        // are left out because they come from the object itself and are not listed as entry
        // components.
        if (type != typeof(SceneObject) && type != typeof(Transform)) needs.Add(type);
        // A derived component satisfies a need for its base: a Collider2D field accepts an object
        // with a BoxCollider2D. Only the first unmet need is reported.
        foreach (var need in needs)
            if (!entry.ComponentTypes.Any(need.IsAssignableFrom))
            {
                error = $"refers to '{path}', which has no {Describe(need)}";
                return false;
            }
        // Set before the early return below, so validation counts references too, although result
        // stays null.
        set = 1;
        if (!Building) return true;
        var o = _objects![path];
        // When several components fit, the first one attached is taken.
        result = type == typeof(SceneObject) ? o
            : type == typeof(Transform) ? o.Transform
            : o.Components.First(type.IsInstanceOfType);
        return true;
    }

    /// <summary>
    /// Walks the outline and compares the direction of each turn. For (0,0), (4,0), (1,1), (0,4)
    /// the first cross product is 4 and the second -8; the signs differ, so the outline is refused.
    /// </summary>
    private void CheckPolygon(System.Numerics.Vector2[] points)
    {
        if (points.Length < 3 || points.Length > PolygonCollider2D.MaxPoints)
        {
            Problem($"field 'polygon': needs 3 to {PolygonCollider2D.MaxPoints} points (has {points.Length})");
            return;
        }
        float sign = 0;
        for (int i = 0; i < points.Length; i++)
        {
            // Each turn uses three points in a row; the remainder wraps the last ones round to the
            // start, so the closing corners are tested as well.
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Zero means the three points lie on one line or two neighbours coincide. That gives
            // no direction, so it neither sets the sign nor breaks it.
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign)
            {
                Problem("field 'polygon': the points must go round a convex shape");
                return;
            }
        }
        // Still zero when no corner turned at all, so the outline encloses no area.
        if (sign == 0) Problem("field 'polygon': the points lie on one line");
    }

    /// <summary>A clip's events must reach an operation on the animated object, and its tracks must name objects under it.</summary>
    private void CheckClips(object? value, ObjectEntry entry)
    {
        // The conversion yields a clip or a map of clips for fields of those types; other values,
        // null among them, pass through unchecked.
        if (value is AnimationClip clip) CheckClip(clip, entry);
        else if (value is Dictionary<string, AnimationClip> clips)
            foreach (var c in clips.Values) CheckClip(c, entry);
    }

    private void CheckClip(AnimationClip clip, ObjectEntry entry)
    {
        foreach (var e in clip.Events)
        {
            bool found = false;
            // An event that names no component may be met by any component of the object with that
            // operation; a named one must match the class's simple name.
            foreach (var t in entry.ComponentTypes)
                if ((e.Component is null || t.Name == e.Component) && Operations.Exists(t, e.Operation)) { found = true; break; }
            if (!found)
                Problem($"clip '{clip.Name}' calls {(e.Component is null ? "" : e.Component + ".")}{e.Operation}, which no component of '{entry.Path}' has");
        }
        // Track paths are relative to the animated object: on 'Room/Door' a track 'Hinge' needs an
        // entry 'Room/Door/Hinge'. The Self path means the object itself and needs no lookup.
        foreach (var track in clip.Tracks)
            if (track.Path != SceneParser.Self && !_entries.ContainsKey(entry.Path + "/" + track.Path))
                Problem($"clip '{clip.Name}' animates '{track.Path}', which is not under '{entry.Path}'");
    }

    // ---- helpers ----

    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsArray && IsReference(type.GetElementType()!))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReference(type.GetGenericArguments()[0]));

    /// <summary>
    /// The shape key decides the concrete class, tried in the order below; a key holding null
    /// counts as absent. A null result means no shape was given, and validation turns that into a
    /// problem.
    /// </summary>
    private static Type? ColliderType(JsonNode? node) =>
        node is not JsonObject o ? null
        : o["box"] is not null ? typeof(BoxCollider2D)
        : o["circle"] is not null ? typeof(CircleCollider2D)
        : o["polygon"] is not null ? typeof(PolygonCollider2D)
        : null;

    /// <summary>
    /// The member names are plain strings, so renaming one on a collider class has to be repeated
    /// here.
    /// </summary>
    private static MemberInfo ShapeMember(Component collider, string key) =>
        FindMember(collider.GetType(), key switch { "box" => "Size", "circle" => "Radius", _ => "Points" }, ignoreCase: false)!;

    /// <summary>
    /// Fields come before properties, which settles a lookup where two names differ only in case.
    /// Properties without a public setter are left out, so scene files cannot name them.
    /// </summary>
    private static IEnumerable<MemberInfo> Members(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Cast<MemberInfo>()
            .Concat(type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanWrite && p.SetMethod!.IsPublic));

    private static MemberInfo? FindMember(Type type, string name, bool ignoreCase)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        // Owner is skipped so a scene file naming it gets the unknown-field message instead of
        // changing which object owns the component.
        foreach (var m in Members(type))
            if (string.Equals(m.Name, name, cmp) && m.Name != nameof(Component.Owner)) return m;
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// The cast throws on a member that is not bool, so callers must check the type first, as
    /// CheckRequired does.
    /// </summary>
    private static bool ReadBool(object target, string name)
    {
        var m = FindMember(target.GetType(), name, ignoreCase: false);
        return m is FieldInfo f ? (bool)f.GetValue(target)! : m is PropertyInfo p && (bool)p.GetValue(target)!;
    }

    private static bool IsInt(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.Number && node is JsonValue v && v.TryGetValue(out int _)
        || (node.GetValueKind() == JsonValueKind.Number && double.TryParse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture, out var d)
            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue);

    /// <summary>
    /// Must accept only what Instantiate can read, as that code casts without checking. A key
    /// holding null counts as absent.
    /// </summary>
    private void CheckTransformKeys(JsonObject d)
    {
        if (d["position"] is { } pos && !IsVector(pos, 2, 3)) Problem("\"position\" must be [x, y] or [x, y, z]");
        if (d["rotation"] is { } rot && rot.GetValueKind() != JsonValueKind.Number && !IsVector(rot, 3, 3)) Problem("\"rotation\" must be degrees about z, or [x, y, z]");
        if (d["scale"] is { } sc && sc.GetValueKind() != JsonValueKind.Number && !IsVector(sc, 2, 3)) Problem("\"scale\" must be a number, [x, y] or [x, y, z]");
    }

    private static bool IsVector(JsonNode node, int min, int max) =>
        node is JsonArray a && a.Count >= min && a.Count <= max && a.All(x => x?.GetValueKind() == JsonValueKind.Number);

    /// <summary>
    /// Needs an array of at least two numbers, which CheckTransformKeys ensures. The missing
    /// argument is the z of a two-number array: 0 for a position, 1 for a scale.
    /// </summary>
    private static Vector3 ReadVector3(JsonNode node, float missing)
    {
        var a = (JsonArray)node;
        return new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a.Count > 2 ? a[2]!.GetValue<float>() : missing);
    }

    private static string Describe(Type t) =>
        t == typeof(SceneObject) ? "object path" : t == typeof(int) ? "whole number" : t == typeof(float) ? "number"
        : typeof(Component).IsAssignableFrom(t) ? $"{t.Name} component" : t.Name;

    /// <summary>
    /// Adds the closing full stop, so messages are passed without one. A field is named here only
    /// when BindMember has not already put it in the prefix.
    /// </summary>
    private void Problem(string message, string? field = null) =>
        _problems.Add(field is null ? $"{_where}: {message}." : $"{_where}, field '{field}': {message}.");
}
