/*
 * Runs one scene definition through a single-use compiler instance and yields either a plan or a
 * longer list of problems. Compile first collects the component types of the objects, because
 * references, clips and buttons may point at objects listed later; it then validates the objects
 * in list order and the connections last. Values pass through BindMember and TryConvert, which
 * give a sample for a trial component and a delegate that produces the value at build time. The
 * instance carries the current position (object, component, field, base path, member) in fields,
 * so the methods that check something set these before any call that may report or resolve, and
 * clear the component and field afterwards. Indices in the plan are positions in the definition's
 * object list, which is also the order in which SceneBuilder creates the objects.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// Validates a definition and compiles it into a <see cref="ScenePlan"/>: every key is checked (on
/// a component made for the purpose, so requiredness can read its flags), references against the
/// other objects' entries, and what building needs is kept: converted values, reference indices,
/// setters, with the art, sounds and other scenes the scene names. Each problem names the file,
/// the object or connection, the component and the field. <see cref="SceneBuilder"/> then builds
/// the scene from the plan alone.
/// </summary>
internal sealed class SceneCompiler
{
    /// <summary>Keys of an object entry that create an engine component, in the order they are added.</summary>
    private static readonly (string Key, Type Type)[] BuiltIns =
    {
        ("rect", typeof(RectTransform)), ("canvas", typeof(Canvas)), ("camera", typeof(Camera)),
        ("sprite", typeof(SpriteRenderer)), ("image", typeof(Image)), ("text", typeof(Text)),
        ("button", typeof(Button)), ("collider", typeof(Collider2D)), ("body", typeof(Rigidbody2D)),
        ("animation", typeof(Animation)), ("animator", typeof(Animator)), ("audio", typeof(AudioSource)),
    };

    /// <summary>
    /// Comparison is case-sensitive, so "Tag" is reported as unknown. "about" passes this check but
    /// nothing in the class reads it, so it has no effect on the plan.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new()
    {
        "path", "tag", "active", "position", "rotation", "scale", "keep", "components", "about",
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// BuiltIns; above it, KeysOf would be handed null. Taking the keys from the table means that a
    /// new row there is accepted as an object key without a second edit.
    /// </summary>
    private static readonly HashSet<string> BuiltInKeys = KeysOf(BuiltIns);

    private static HashSet<string> KeysOf((string Key, Type Type)[] builtIns)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _) in builtIns) keys.Add(key);
        return keys;
    }

    /// <summary>
    /// Shared by all null values and by references not yet resolved, so that a field planned as
    /// null needs no delegate of its own.
    /// </summary>
    private static readonly Func<SceneObject[], object?> Nothing = static _ => null;
    /// <summary>
    /// Enabled is declared on the Component base class, so one setter serves every game component;
    /// BindGame uses it instead of looking the member up by name.
    /// </summary>
    private static readonly SceneMember EnabledMember = new(typeof(Component).GetProperty(nameof(Component.Enabled))!);

    private readonly SceneDefinition _definition;
    private readonly SceneCatalogue _catalogue;
    private readonly List<string> _problems;
    /// <summary>
    /// Both maps are keyed by full object path: this one gives the entry to inspect, _index its
    /// position in the definition's list.
    /// </summary>
    private readonly Dictionary<string, ObjectEntry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// The position is what goes into the plan as parent, reference and connection ends. It is
    /// valid at build time only because ObjectPlans are made one for each entry in the same order.
    /// </summary>
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    // What the scene names, in the order first named (repeats are dropped when the plan is made).
    private readonly List<string> _art = new();
    private readonly List<string> _sounds = new();
    private readonly List<string> _scenes = new();
    // Where a problem is: the object or connection, and the component and field being checked. Put together only
    // when there is a problem, not for each field of a scene that has none.
    private string _where = "";
    /// <summary>
    /// Null while the object itself or a connection is being checked; Problem then leaves the
    /// component out of the text.
    /// </summary>
    private string? _component;
    private string? _field;
    /// <summary>
    /// The prefix that references in the current object are joined to, taken from its entry.
    /// Connections set it to empty.
    /// </summary>
    private string _basePath = "";
    /// <summary>
    /// The member being bound, kept here because TryConvert calls itself for array elements and
    /// passes on only the element type, while ResolveReference still needs the member's Needs.
    /// </summary>
    private SceneMember? _member;

    private SceneCompiler(SceneDefinition definition, SceneCatalogue catalogue, List<string> problems)
    {
        _definition = definition;
        _catalogue = catalogue;
        _problems = problems;
        // The indexer overwrites, so if a path occurred twice, both maps would hold its last
        // entry.
        for (int i = 0; i < definition.Objects.Count; i++)
        {
            _entries[definition.Objects[i].Path] = definition.Objects[i];
            _index[definition.Objects[i].Path] = i;
        }
    }

    /// <summary>Adds every problem of the definition to <paramref name="problems"/>; the plan when it has none, else null.</summary>
    public static ScenePlan? Compile(SceneDefinition definition, SceneCatalogue catalogue, List<string> problems)
    {
        // The list belongs to the caller and may already hold problems, so success is judged by
        // whether it grew, not by whether it is empty.
        int before = problems.Count;
        var compiler = new SceneCompiler(definition, catalogue, problems);
        // Must come before any validation: Lacks, CheckClip and ResolveMethod read ComponentTypes
        // of objects that may stand later in the list than the one being checked.
        compiler.CollectComponentTypes();
        var objects = new ObjectPlan[definition.Objects.Count];
        for (int i = 0; i < objects.Length; i++) objects[i] = compiler.ValidateObject(definition.Objects[i]);
        var connections = compiler.ValidateConnections();
        // Parts of the plan made after a problem may hold nulls or lack components. They are
        // harmless only because the whole plan is dropped here.
        if (problems.Count != before) return null;
        return new ScenePlan(objects, connections)
        {
            Art = Once(compiler._art), Sounds = Once(compiler._sounds), Scenes = Once(compiler._scenes),
        };
    }

    private static string[] Once(List<string> names) => names.Distinct(StringComparer.Ordinal).ToArray();

    private void CollectComponentTypes()
    {
        foreach (var entry in _definition.Objects)
        {
            // The entries belong to the definition and outlive this compiler, so compiling the
            // same definition again must not add the types a second time.
            entry.ComponentTypes.Clear();
            // A collider is recorded as its concrete shape, such as BoxCollider2D. With no usable
            // shape it is recorded as plain Collider2D, so references to it do not raise further
            // problems; ValidateObject reports the missing shape.
            foreach (var (key, type) in BuiltIns)
                if (entry.Data[key] is not null)
                    entry.ComponentTypes.Add(type == typeof(Collider2D) ? ColliderType(entry.Data[key]) ?? type : type);
            // Type names the catalogue does not know are passed over silently here, since
            // ValidateObject meets them again and reports them.
            if (entry.Data["components"] is JsonArray list)
                foreach (var item in list)
                    if (item?["type"]?.GetValueKind() == JsonValueKind.String && _catalogue.Types.TryGet(item["type"]!.GetValue<string>(), out var t))
                        entry.ComponentTypes.Add(t);
        }
    }

    private ObjectPlan ValidateObject(ObjectEntry entry)
    {
        // Set before the first check, as Problem reads _where and ResolveReference joins paths to
        // _basePath.
        _basePath = entry.BasePath;
        _where = $"{entry.File}: object '{entry.Path}'";
        // SceneBuilder creates objects in one pass and looks the parent up in the array it is
        // still filling, so a parent must have a smaller index than its child. With the child at 2
        // and the parent at 5, objects[5] would still be null when the child is made.
        if (entry.ParentPath is { } parent && !_entries.ContainsKey(parent))
            Problem($"its parent '{parent}' is not in the scene (list parents before children)");
        else if (entry.ParentPath is { } p && _index[p] > _index[entry.Path])
            Problem($"its parent '{p}' must be listed before it");

        foreach (var kv in entry.Data)
            if (!ObjectKeys.Contains(kv.Key) && !BuiltInKeys.Contains(kv.Key))
                Problem($"unknown key '{kv.Key}'");
        var d = entry.Data;
        CheckTransformKeys(d);
        if (d["tag"] is { } tag && tag.GetValueKind() != JsonValueKind.String) Problem("\"tag\" must be a string");
        foreach (var key in new[] { "active", "keep" })
            if (d[key] is { } flag && flag.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
                Problem($"\"{key}\" must be true or false");
        // Each value is read only if it has the right shape and is otherwise null, which here
        // means "not given" and keeps the object's own default at build time. Bad shapes were
        // reported just above, so nothing is reported twice. A rotation of 90 becomes (0, 0, 90)
        // and a scale of 2 becomes (2, 2, 2); a parent of -1 makes the object a root.
        var plan = new ObjectPlan
        {
            Name = entry.Name,
            Parent = entry.ParentPath is { } parentPath && _index.TryGetValue(parentPath, out var parentIndex) ? parentIndex : -1,
            Tag = d["tag"] is JsonValue t && t.TryGetValue(out string? text) ? text : null,
            Active = d["active"] is JsonValue a && a.TryGetValue(out bool active) ? active : null,
            Keep = d["keep"] is JsonValue k && k.TryGetValue(out bool keep) ? keep : null,
            Position = d["position"] is { } pos && SceneValues.IsVector(pos, 2, 3) ? SceneValues.ReadVector3(pos, 0) : null,
            Euler = d["rotation"] is { } rot && (rot.GetValueKind() == JsonValueKind.Number || SceneValues.IsVector(rot, 3, 3))
                ? (rot.GetValueKind() == JsonValueKind.Number ? new Vector3(0, 0, rot.GetValue<float>()) : SceneValues.ReadVector3(rot, 0)) : null,
            Scale = d["scale"] is { } sc && (sc.GetValueKind() == JsonValueKind.Number || SceneValues.IsVector(sc, 2, 3))
                ? (sc.GetValueKind() == JsonValueKind.Number ? new Vector3(sc.GetValue<float>()) : SceneValues.ReadVector3(sc, 1)) : null,
        };

        // Walks the table rather than the JSON, so components are added in table order whatever
        // the order of keys in the file. A key whose value is JSON null counts as absent, as it
        // does in CollectComponentTypes.
        foreach (var (key, type) in BuiltIns)
            if (d[key] is { } node)
            {
                var concrete = type == typeof(Collider2D) ? ColliderType(node) : type;
                if (concrete is null) { Problem("\"collider\" needs one of \"box\", \"circle\" or \"polygon\""); continue; }
                // One factory serves both purposes: the Create call below gives the trial
                // component that takes the sample values, and SceneBuilder calls Create again for
                // the real one.
                var component = new ComponentPlan(MemberAccess.Factory(concrete));
                plan.Components.Add(component);
                BindBuiltIn(component.Create(), key, node, entry, component);
            }
        if (d["components"] is { } comps)
        {
            if (comps is not JsonArray list) { Problem("\"components\" must be an array"); return plan; }
            foreach (var item in list)
            {
                // A bad entry is skipped rather than ending the loop, so one run reports the
                // problems of the remaining components too.
                if (item is not JsonObject c || c["type"]?.GetValueKind() != JsonValueKind.String)
                {
                    Problem("each component needs a \"type\"");
                    continue;
                }
                var typeName = c["type"]!.GetValue<string>();
                if (!_catalogue.Types.TryGet(typeName, out var gameType)) { Problem($"unknown component '{typeName}'"); continue; }
                var component = new ComponentPlan(MemberAccess.Factory(gameType));
                plan.Components.Add(component);
                BindGame(component.Create(), c, entry, component);
            }
        }
        return plan;
    }

    /// <summary>
    /// Checks each button connection in steps that rely on the one before, so a connection stops at
    /// its first failure and the next one is still checked. SceneBuilder relies on the result: it
    /// takes the Button on the source object and a component of exactly the planned type on the
    /// target without handling their absence.
    /// </summary>
    private ConnectionPlan[] ValidateConnections()
    {
        var plans = new List<ConnectionPlan>();
        foreach (var c in _definition.Connections)
        {
            _basePath = "";
            // _component and _field are null by now, because the binding methods clear them, so
            // problems here name only the connection.
            _where = $"{c.File}: connection '{c.From}' → '{c.To}' {c.Method}";
            if (!_entries.TryGetValue(c.From, out var from)) { Problem($"no object '{c.From}'"); continue; }
            if (c.Signal != "click") { Problem($"unknown signal '{c.Signal}' (buttons send \"click\")"); continue; }
            if (!from.ComponentTypes.Contains(typeof(Button))) { Problem($"'{c.From}' has no button"); continue; }
            if (!_entries.TryGetValue(c.To, out var to)) { Problem($"no object '{c.To}'"); continue; }
            var (type, op, argType) = ResolveMethod(c, to.ComponentTypes);
            if (type is null) continue;
            // Stays null for an operation without argument and also for one of the wrong kind;
            // ResolveMethod has already reported the latter, so that plan is never built.
            object? arg = argType == typeof(string) && c.Arg?.GetValueKind() == JsonValueKind.String ? c.Arg.GetValue<string>()
                : argType == typeof(int) && SceneValues.TryGetInt(c.Arg, out var n) ? n : null;
            plans.Add(new ConnectionPlan(_index[c.From], _index[c.To], type, op, argType, arg));
        }
        return plans.ToArray();
    }

    /// <summary>"Type.Operation": the component type on the target and the operation's argument kind.</summary>
    private (Type? Type, string Op, Type? ArgType) ResolveMethod(ConnectionEntry c, IEnumerable<Type> targetTypes)
    {
        // The last dot separates the two names: "Door.Open" gives "Door" and "Open". No dot (-1)
        // and a leading dot (0) are both refused, since neither leaves a component name.
        int dot = c.Method.LastIndexOf('.');
        if (dot <= 0) { Problem("\"method\" must read Component.Operation"); return (null, "", null); }
        var typeName = c.Method[..dot];
        var op = c.Method[(dot + 1)..];
        // Compares the simple type name exactly, without namespace or base types. If the target
        // has several components of that type, SceneBuilder wires the first.
        var type = targetTypes.FirstOrDefault(t => t.Name == typeName);
        if (type is null) { Problem($"'{c.To}' has no component '{typeName}'"); return (null, op, null); }
        // Whether an argument is present decides which kind of operation is looked up, so the same
        // name is checked as parameterless here and as taking a value below. A null ArgType in the
        // plan later selects the listener without argument.
        if (c.Arg is null)
        {
            if (!Operations.Exists(type, op)) Problem($"{typeName} has no operation '{op}' without arguments");
            return (type, op, null);
        }
        // A problem from here on still returns the type, so the caller goes on and adds a plan;
        // the grown problem list makes Compile discard it.
        var argType = Operations.ArgumentType(type, op);
        if (argType is null) { Problem($"{typeName} has no operation '{op}' taking an argument"); return (type, op, null); }
        if (argType == typeof(string) && c.Arg.GetValueKind() != JsonValueKind.String) Problem($"{typeName}.{op} takes a string \"arg\"");
        else if (argType == typeof(int) && !SceneValues.TryGetInt(c.Arg, out _)) Problem($"{typeName}.{op} takes an integer \"arg\"");
        else if (argType != typeof(string) && argType != typeof(int)) Problem($"{typeName}.{op} takes a {argType.Name}, which buttons cannot pass");
        return (type, op, argType);
    }

    // ---- components ----

    private void BindBuiltIn(Component target, string key, JsonNode node, ObjectEntry entry, ComponentPlan plan)
    {
        // From here to the end of the method problems name the concrete type, for instance
        // BoxCollider2D rather than "collider". Each way out must set it back to null, or later
        // problems of the object would be blamed on this component.
        _component = target.GetType().Name;
        JsonObject? fields = node as JsonObject;
        if (fields is null)
        {
            // Shorthands: "sprite": "art.svg", "body": "dynamic", "audio": "click", "animator": "clip".
            var shorthand = key switch { "sprite" => "art", "body" => "type", "audio" => "clip", "animator" => "clip", _ => null };
            if (shorthand is null || node.GetValueKind() != JsonValueKind.String)
            {
                Problem($"\"{key}\" must be an object of fields");
                _component = null;
                return;
            }
            // A JsonNode can have only one parent and this one still belongs to the entry, so it
            // is cloned before being put in the new object. "sprite": "door.svg" thus becomes {
            // "art": "door.svg" } and goes through the same loop as the long form.
            fields = new JsonObject { [shorthand] = node.DeepClone() };
        }
        foreach (var kv in fields)
        {
            if (target is Collider2D && kv.Key is "box" or "circle" or "polygon")
            {
                // The shape key differs from the name of the member it fills, so it is mapped by
                // hand. The JSON key is still passed on, so problems say "box" and not "Size".
                BindMember(target, ShapeMember(target, kv.Key), kv.Key, kv.Value, entry, plan);
                continue;
            }
            // Case is ignored for engine components, so "size" finds Size. Game components in
            // BindGame must match the member's spelling exactly.
            var member = MemberAccess.Find(target.GetType(), kv.Key, ignoreCase: true);
            if (member is null) { Problem($"unknown field '{kv.Key}'"); continue; }
            BindMember(target, member, kv.Key, kv.Value, entry, plan);
        }
        // These checks read the trial component, so they must follow the loop that fills it. They
        // also see the component's own defaults where the file leaves a field out.
        if (target is PolygonCollider2D polygon) CheckPolygon(polygon.Points);
        CheckBuiltIn(target, entry);
        NoteFiles(target);
        _component = null;
    }

    private void BindGame(Component target, JsonObject fields, ObjectEntry entry, ComponentPlan plan)
    {
        _component = target.GetType().Name;
        // How many references each member received, for CheckRequired. A member the file does not
        // mention has no entry, which reads as 0.
        var setCounts = new Dictionary<SceneMember, int>();
        foreach (var kv in fields)
        {
            if (kv.Key == "type") continue;
            // Handled apart from the other members, with its own message for anything but true or
            // false. The trial component gets the value as well as the plan.
            if (kv.Key == "enabled")
            {
                if (kv.Value?.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                {
                    bool enabled = kv.Value.GetValue<bool>();
                    target.Enabled = enabled;
                    plan.Fields.Add(new FieldPlan(EnabledMember, Constant(enabled)));
                }
                else Problem("field 'enabled' must be true or false");
                continue;
            }
            var member = MemberAccess.Find(target.GetType(), kv.Key, ignoreCase: false);
            if (member is null) { Problem($"unknown field '{kv.Key}'"); continue; }
            setCounts[member] = BindMember(target, member, kv.Key, kv.Value, entry, plan);
        }
        // Runs after all fields are bound because a flag that makes a field necessary may stand
        // after that field in the file.
        CheckRequired(target, setCounts);
        _component = null;
    }

    /// <summary>
    /// Compares the references counted by BindMember with what each member demands. A condition
    /// such as "a|b" applies if either flag is true on the trial component; with a count of 2 and
    /// one reference set, the message reads "needs at least 2 objects when a or b is set (has 1)".
    /// </summary>
    private void CheckRequired(Component target, Dictionary<SceneMember, int> setCounts)
    {
        foreach (var member in MemberAccess.Members(target.GetType()))
        {
            if (member.Required is not { } req) continue;
            if (req.When is { } when)
            {
                var flags = when.Split('|', StringSplitOptions.TrimEntries);
                // A condition naming a missing or non-bool member is reported and the member
                // skipped. ReadBool would otherwise take a missing flag for false, and its cast
                // would throw on another type.
                var unknown = flags.FirstOrDefault(flag => MemberAccess.Find(target.GetType(), flag, ignoreCase: false) is not { } m || m.Type != typeof(bool));
                if (unknown is not null)
                {
                    Problem($"field '{member.Name}' is required when '{unknown}' is set, but {target.GetType().Name} has no such true/false field");
                    continue;
                }
                if (!flags.Any(flag => ReadBool(target, flag))) continue;
            }
            // Leaves count at 0 when the file never named the member, so a missing field and an
            // empty array are treated alike.
            setCounts.TryGetValue(member, out int count);
            if (count >= req.Count) continue;
            var why = req.When is null ? "" : $" when {req.When.Replace("|", " or ")} is set";
            Problem(req.Count > 1
                ? $"field '{member.Name}' needs at least {req.Count} objects{why} (has {count})"
                : $"field '{member.Name}' must be set{why}", member.Name);
        }
    }

    /// <summary>Checks one value and plans it; returns how many references it set (for requiredness).</summary>
    private int BindMember(Component target, SceneMember member, string key, JsonNode? value, ObjectEntry entry, ComponentPlan plan)
    {
        var type = member.Type;
        // Set before the first possible problem and cleared in the finally block, so that no
        // return path leaves a stale field name for the next message.
        _field = key;
        try
        {
            if (member.NotInScene) { Problem("is run-time state, not a scene field"); return 0; }
            // Must be set before TryConvert, which reaches ResolveReference and its use of
            // _member.
            _member = member;
            if (!TryConvert(value, type, out var sample, out var make, out int set, out var error)) { Problem(error!); return 0; }
            // Uses the clips in the sample, which exist already at this point, and the entry's
            // collected types, so a clip is checked against the object that will play it.
            CheckClips(sample, entry);
            // The component made for checking takes plain values, so requiredness can read its flags.
            if (!IsReference(type)) member.Set(target, sample);
            plan.Fields.Add(new FieldPlan(member, make));
            return set;
        }
        finally { _field = null; }
    }

    /// <summary>
    /// The value is converted once and the same one is handed out at each build. That is why
    /// arrays, lists and maps do not go through here.
    /// </summary>
    private static Func<SceneObject[], object?> Constant(object? value) => value is null ? Nothing : _ => value;

    /// <summary>
    /// Converts a value for a field of <paramref name="type"/>: <paramref name="sample"/> is it for
    /// checking (references left empty), <paramref name="make"/> gives it for each build (containers
    /// fresh, references resolved among the objects built).
    /// </summary>
    private bool TryConvert(JsonNode? node, Type type, out object? sample, out Func<SceneObject[], object?> make, out int set, out string? error)
    {
        sample = null; make = Nothing; set = 0; error = null;
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        if (kind == JsonValueKind.Null)
        {
            // For a reference type null is accepted and counts as no reference, so a required
            // field given null still fails in CheckRequired.
            if (type.IsValueType) { error = $"cannot be null (expected {SceneValues.Describe(type)})"; return false; }
            return true;
        }
        if (SceneValues.IsPlain(type))
        {
            if (!SceneValues.TryConvert(node!, type, _catalogue.Clips, out sample, out error)) return false;
            // Every plain value goes by here, whichever component it belongs to, including the
            // elements of arrays and lists.
            NoteScene(sample);
            make = Constant(sample);
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (node is not JsonArray items) { error = $"must be an array of {SceneValues.Describe(element)}"; return false; }
            var values = new object?[items.Count];
            var parts = new Func<SceneObject[], object?>[items.Count];
            // Elements are converted by the same method and their reference counts added up. For
            // an array of SceneObject, two good paths and one null give set = 2, which is the
            // number requiredness is measured by. The first bad element ends the conversion.
            for (int i = 0; i < items.Count; i++)
            {
                if (!TryConvert(items[i], element, out values[i], out parts[i], out var s, out var e)) { error = $"entry {i}: {e}"; return false; }
                set += s;
            }
            // References are left empty in the sample: TryConvert gives null for each.
            sample = MemberAccess.Fill(type, values);
            make = MemberAccess.Container(type, parts);
            return true;
        }
        // Only maps from string to a plain type are taken; other dictionaries fall through to the
        // error at the end of the method.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)
            && SceneValues.IsPlain(type.GetGenericArguments()[1]))
        {
            var element = type.GetGenericArguments()[1];
            var entries = new List<KeyValuePair<string, object?>>();
            if (node is JsonObject map)
            {
                foreach (var kv in map)
                {
                    if (kv.Value is null)
                    {
                        if (element.IsValueType) { error = $"'{kv.Key}': cannot be null (expected {SceneValues.Describe(element)})"; return false; }
                        entries.Add(new(kv.Key, null));
                        continue;
                    }
                    if (!SceneValues.TryConvert(kv.Value, element, _catalogue.Clips, out var v, out var e)) { error = $"'{kv.Key}': {e}"; return false; }
                    NoteScene(v);
                    entries.Add(new(kv.Key, v));
                }
            }
            else if (node is JsonArray names && element == typeof(AnimationClip))
            {
                // An array is allowed for clips because a clip has a name of its own: each is
                // stored under its Name, so the file need not repeat it as a key.
                foreach (var item in names)
                {
                    if (item is null) { error = "must name an animation clip"; return false; }
                    if (!SceneValues.TryConvert(item, element, _catalogue.Clips, out var v, out var e)) { error = e; return false; }
                    entries.Add(new(((AnimationClip)v!).Name, v));
                }
            }
            else { error = "must be an object of named entries"; return false; }
            var planned = entries.ToArray();
            sample = MemberAccess.FillMap(type, planned);
            make = MemberAccess.Map(type, planned);
            return true;
        }
        if (IsReference(type))
        {
            if (kind != JsonValueKind.String) { error = "must be an object path (a string)"; return false; }
            // The path is relative to the current object's base path, so the same text can lead to
            // different objects in two instances of a prefab.
            var text = node!.GetValue<string>();
            if (text.Length == 0) { error = $"is an empty path (\"{SceneParser.Self}\" is the prefab's instance itself)"; return false; }
            return ResolveReference(SceneParser.Join(_basePath, text), type, out make, out set, out error);
        }
        error = $"has a type ({type.Name}) that scene files cannot set";
        return false;
    }

    /// <summary>
    /// Turns a full path into an index that is looked up when the scene is built. The target must
    /// have a component that fits the field's type and each further type the member needs.
    /// SceneObject and Transform skip the first test, since SceneBuilder relies on every object
    /// having a Transform.
    /// </summary>
    private bool ResolveReference(string path, Type type, out Func<SceneObject[], object?> make, out int set, out string? error)
    {
        make = Nothing; set = 0; error = null;
        if (!_entries.TryGetValue(path, out var entry)) { error = $"refers to '{path}', which is not in the scene"; return false; }
        if (type != typeof(SceneObject) && type != typeof(Transform) && Lacks(entry, type, path, out error)) return false;
        foreach (var need in _member!.Needs)
            if (Lacks(entry, need, path, out error)) return false;
        set = 1;
        // Only the position is kept, so one plan can serve many builds: the path of the fourth
        // object listed becomes index 3 in whichever object array is passed in.
        make = MemberAccess.Reference(_index[path], type);
        return true;
    }

    /// <summary>
    /// A derived component satisfies a need for its base type, so a field of type Collider2D
    /// accepts an object with a BoxCollider2D. On success error is null, which the caller passes on
    /// as its own result.
    /// </summary>
    private static bool Lacks(ObjectEntry entry, Type need, string path, out string? error)
    {
        foreach (var t in entry.ComponentTypes)
            if (need.IsAssignableFrom(t)) { error = null; return false; }
        error = $"refers to '{path}', which has no {SceneValues.Describe(need)}";
        return true;
    }

    private void CheckPolygon(System.Numerics.Vector2[] points)
    {
        if (points.Length < 3 || points.Length > PolygonCollider2D.MaxPoints)
        {
            Problem($"field 'polygon': needs 3 to {PolygonCollider2D.MaxPoints} points (has {points.Length})");
            return;
        }
        // Holds the direction of the first real turn, 1 or -1, and 0 until one is found. Either
        // direction round the shape is accepted.
        float sign = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            // The cross product of two successive edges gives the direction of the turn at b. The
            // square (0,0), (1,0), (1,1), (0,1) gives 1 at each corner. For (0,0), (4,0), (1,1),
            // (0,4) the first is 4 and the second -8, so the dent at (1,1) is refused. The modulo
            // closes the ring, so the corners at the last and first points are tested too.
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Three points in a line make no turn, so an extra point in the middle of a straight
            // edge is allowed.
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign)
            {
                Problem("field 'polygon': the points must go round a convex shape");
                return;
            }
        }
        // Reached with 0 only if no corner turned at all, which the loop by itself does not
        // report.
        if (sign == 0) Problem("field 'polygon': the points lie on one line");
    }

    /// <summary>A clip's events must reach an operation on the animated object, and its tracks must name objects under it.</summary>
    private void CheckClips(object? value, ObjectEntry entry)
    {
        if (value is AnimationClip clip) CheckClip(clip, entry);
        else if (value is Dictionary<string, AnimationClip> clips)
            foreach (var c in clips.Values) CheckClip(c, entry);
    }

    private void CheckClip(AnimationClip clip, ObjectEntry entry)
    {
        // An event without a component name may be answered by any component of the object; with a
        // name, only by a component whose type has that simple name.
        foreach (var e in clip.Events)
        {
            bool found = false;
            foreach (var t in entry.ComponentTypes)
                if ((e.Component is null || t.Name == e.Component) && Operations.Exists(t, e.Operation)) { found = true; break; }
            if (!found)
                Problem($"clip '{clip.Name}' calls {(e.Component is null ? "" : e.Component + ".")}{e.Operation}, which no component of '{entry.Path}' has");
        }
        // Track paths are relative to the animated object: "Lid" on an object at "Chest" must
        // exist as "Chest/Lid". The Self path means the object itself and needs no lookup.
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
    /// The order of the tests decides, not the order in the file. Null means there is no object or
    /// no shape key with a value; the callers treat that differently, one with a fallback type and
    /// one with a problem.
    /// </summary>
    private static Type? ColliderType(JsonNode? node) =>
        node is not JsonObject o ? null
        : o["box"] is not null ? typeof(BoxCollider2D)
        : o["circle"] is not null ? typeof(CircleCollider2D)
        : o["polygon"] is not null ? typeof(PolygonCollider2D)
        : null;

    private static SceneMember ShapeMember(Component collider, string key) =>
        MemberAccess.Find(collider.GetType(), key switch { "box" => "Size", "circle" => "Radius", _ => "Points" }, ignoreCase: false)!;

    private static bool ReadBool(Component target, string name)
    {
        // Reads the trial component, so a flag the file leaves out has the value the component
        // starts with, and a flag that defaults to true makes its dependent fields required.
        return MemberAccess.Find(target.GetType(), name, ignoreCase: false) is { } m && (bool)m.Get(target)!;
    }

    private void CheckTransformKeys(JsonObject d)
    {
        // The shapes accepted here must match the conditions in ValidateObject, which turns
        // anything else into null without a message. Widening one alone would either refuse good
        // values or drop them silently.
        if (d["position"] is { } pos && !SceneValues.IsVector(pos, 2, 3)) Problem("\"position\" must be [x, y] or [x, y, z]");
        if (d["rotation"] is { } rot && rot.GetValueKind() != JsonValueKind.Number && !SceneValues.IsVector(rot, 3, 3)) Problem("\"rotation\" must be degrees about z, or [x, y, z]");
        if (d["scale"] is { } sc && sc.GetValueKind() != JsonValueKind.Number && !SceneValues.IsVector(sc, 2, 3)) Problem("\"scale\" must be a number, [x, y] or [x, y, z]");
        foreach (var key in (string[])["position", "rotation", "scale"])
        {
            // A number too large for a float reads as infinity, and one infinite coordinate turns every
            // matrix and every physics step that touches the object into NaN.
            if (d[key] is { } value && SceneValues.Numbers(value).Any(n => !SceneValues.IsFinite(n)))
                Problem($"component 'Transform', field '{key}': {SceneValues.FiniteNeeded}");
        }
    }

    /// <summary>What only makes sense per component: a camera that sees something, art and sounds that exist in the
    /// game's folders (where the catalogue has them), a collider whose object is not flattened to nothing.</summary>
    private void CheckBuiltIn(Component target, ObjectEntry entry)
    {
        switch (target)
        {
            // Also catches a camera whose size is not in the file if its default were 0 or less.
            // _field is already cleared after the loop, so the cases pass the field name
            // themselves.
            case Camera { Size: <= 0 } camera:
                Problem($"must be more than 0 (half the view's height in world units; got {camera.Size})", "size");
                break;
            case SpriteRenderer { Art.Length: > 0 } sprite when _catalogue.Art is { } art && _catalogue.NotInFolder(art, sprite.Art, "art") is { } why:
                Problem(why, "art");
                break;
            case Image { Art.Length: > 0 } image when _catalogue.Art is { } art && _catalogue.NotInFolder(art, image.Art, "art") is { } why:
                Problem(why, "art");
                break;
            // The file names the clip without its extension: "click" is looked for as "click.wav"
            // in the audio folder.
            case AudioSource { Clip.Length: > 0 } source when _catalogue.Audio is { } audio && _catalogue.NotInFolder(audio, source.Clip + ".wav", "sound") is { } why:
                Problem(why, "clip");
                break;
            case Collider2D when FlatScale(entry) is { } flat:
                Problem($"{flat}; a collider needs an area", "scale");
                break;
        }
    }

    /// <summary>The art and sounds an engine component names, for the plan's lists (the host can prepare them ahead).</summary>
    private void NoteFiles(Component target)
    {
        switch (target)
        {
            case SpriteRenderer { Art.Length: > 0 } sprite: _art.Add(sprite.Art); break;
            case Image { Art.Length: > 0 } image: _art.Add(image.Art); break;
            // Keeps the clip as written in the scene, without the ".wav" that CheckBuiltIn adds to
            // find the file.
            case AudioSource { Clip.Length: > 0 } source: _sounds.Add(source.Clip); break;
        }
    }

    /// <summary>A text field that holds the name of another scene of the catalogue (a loader's next scene) names it.</summary>
    private void NoteScene(object? value)
    {
        // Goes by the value alone: a string equal to another scene's name is listed whatever field
        // holds it. The scene's own name is left out.
        if (value is string name && name != _definition.Name && _catalogue.Contains(name)) _scenes.Add(name);
    }

    /// <summary>Which object on the way up from <paramref name="entry"/> has a scale of 0 on x or y, or null.</summary>
    private string? FlatScale(ObjectEntry entry)
    {
        // Goes up the parents because scales combine down the hierarchy, so a zero on an ancestor
        // flattens the collider as well. The nearest one is named. A parent that is not in the
        // scene ends the walk; ValidateObject has reported it.
        for (var at = entry; at is not null; at = at.ParentPath is { } parent ? _entries.GetValueOrDefault(parent) : null)
        {
            // Only the first two numbers count: [1, 0, 1] is flat, while [1, 1, 0] is not, as a 2D
            // collider has no depth. Non-finite numbers are left to CheckTransformKeys.
            if (at.Data["scale"] is { } scale && SceneValues.Numbers(scale).Take(2).Any(n => SceneValues.IsFinite(n) && n.GetValue<double>() == 0))
                return at == entry ? "the object's scale is 0" : $"its parent '{at.Path}' has a scale of 0";
        }
        return null;
    }

    /// <summary>
    /// Joins the position fields into one line, such as "scenes/hall.json: object 'Door', component
    /// 'BoxCollider2D', field 'scale': ...". The full stop is added here, so messages are passed
    /// without one. The field argument is for checks made while _field is null; giving both would
    /// name two fields.
    /// </summary>
    private void Problem(string message, string? field = null)
    {
        var where = _where;
        if (_component is not null) where += $", component '{_component}'";
        if (_field is not null) where += $", field '{_field}'";
        if (field is not null) where += $", field '{field}'";
        _problems.Add($"{where}: {message}.");
    }
}
