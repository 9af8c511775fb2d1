/*
 * Turns the JSON scene files of the content folder into Scene objects. A load starts in
 * BeginBuild, which reads the scene file, gathers templates from it and its imports, and parses
 * each listed object into an ObjectPlan with its templates merged in. SceneBuild then works in two
 * stages that must run in order: Step, repeated until it returns true, creates objects and
 * components, and Finish binds their fields and runs the scene checks. The result is not yet live;
 * Runtime.ActivateScene wakes it. Parsed files and component types are cached in static
 * dictionaries behind locks, so libraries share them.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Castaway.Platform.UI;

namespace Castaway.Platform;

/// <summary>
/// Finds scene files under the content folder, reads them (JSON with comments), expands templates and
/// builds scenes from them. Also holds the clip catalogue of the content.
/// </summary>
public sealed class SceneLibrary
{
    internal static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A name given twice is a fault of the file, said as one, not an error when the object is first used.
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Keyed by full path and guarded by locking the dictionary itself. The stored trees stay
    /// private: ReadFile hands out deep clones, because callers merge and re-parent nodes and would
    /// otherwise alter what the next load sees.
    /// </summary>
    private static readonly Dictionary<string, (DateTime stamp, JsonObject root)> FileCache = new();

    /// <summary>The most a content file may hold.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly string _contentDir;
    private readonly ComponentTypes _types;
    private readonly LogSink _log;
    /// <summary>
    /// Null until Clips is first read. If ReadClips throws, it stays null and the next access reads
    /// the file again.
    /// </summary>
    private Dictionary<string, AudioClip>? _clips;

    public SceneLibrary(string contentDir, IReadOnlyList<Assembly> assemblies, LogSink log)
    {
        _contentDir = contentDir;
        _types = ComponentTypes.For(assemblies);
        _log = log;
    }

    public string ContentDir => _contentDir;

    /// <summary>The component class a scene file or a script may name, or null when none (or two) have that name.</summary>
    public Type? FindComponentType(string name) => _types.Find(name);

    /// <summary>
    /// The name is joined as it stands, so "levels/one" leads to scenes/levels/one.json.
    /// </summary>
    public string ScenePath(string name) => Path.Combine(_contentDir, "scenes", name + ".json");

    public bool Exists(string name) => File.Exists(ScenePath(name));

    /// <summary>
    /// Runtime calls this when a scene change is requested, so a wrong name fails at the caller and
    /// not at the end of the frame, when the scene is built.
    /// </summary>
    public void EnsureExists(string name)
    {
        if (!Exists(name))
            throw new SceneFileException(Relative(ScenePath(name)), "scene", $"there is no scene named \"{name}\"");
    }

    /// <summary>
    /// Paths are shown from the parent of the content folder, so a message starts with that
    /// folder's own name: with content in /game/content, /game/content/scenes/a.json becomes
    /// content/scenes/a.json.
    /// </summary>
    internal string Relative(string path) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(_contentDir))!, path);

    /// <summary>The clip catalogue of the content, read once.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips ??= ReadClips();

    private Dictionary<string, AudioClip> ReadClips()
    {
        var path = Path.Combine(_contentDir, "clips.json");
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Having no catalogue is allowed and gives an empty one; a catalogue that exists must be
        // well formed, or the read throws.
        if (!File.Exists(path)) return clips;
        var root = ReadFile(path);
        var file = Relative(path);
        if (root["clips"] is not JsonObject list) throw new SceneFileException(file, "clips", "an object of named clips is required");
        foreach (var (name, node) in list)
        {
            if (node is not JsonObject d) throw new SceneFileException(file, $"clips.{name}", "a clip is an object");
            // A missing or non-numeric length becomes 0 here, so the positive-length test below
            // reports it together with zero and negative lengths.
            float length = d["length"] is JsonValue lv && lv.TryGetValue<double>(out var l) ? (float)l : 0f;
            bool music = d["music"] is JsonValue mv && mv.TryGetValue<bool>(out var m) && m;
            if (length <= 0) throw new SceneFileException(file, $"clips.{name}.length", "a positive length in seconds is required");
            clips[name] = new AudioClip(name, length, music, d);
        }
        return clips;
    }

    /// <summary>Reads a content file as a JSON object, with a clear message when it is broken.</summary>
    internal JsonObject ReadFile(string path)
    {
        var full = Path.GetFullPath(path);
        var file = Relative(full);
        if (!File.Exists(full)) throw new SceneFileException(file, "file", "the file does not exist");
        // The stamp is taken before the bytes are read. If the file is written in between, the
        // newer text is cached under the older stamp, and the next call sees a mismatch and reads
        // again.
        var stamp = File.GetLastWriteTimeUtc(full);
        lock (FileCache)
            if (FileCache.TryGetValue(full, out var hit) && hit.stamp == stamp) return (JsonObject)hit.root.DeepClone();
        byte[] bytes;
        // Failures to open or read become a SceneFileException, the one type that CheckBuild and
        // SceneBuild.Noting catch and collect.
        try { bytes = FileCap.ReadAll(full, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(file, "file", e is NotAFileException n ? $"it is {n.Kind}, not a file" : e.Message);
        }
        JsonNode? node;
        string? unreadable;
        try
        {
            // A file an editor saved as UTF-16 is read as the text it holds; UTF-8 goes to the reader as it is.
            node = JsonStrings.ParseNode(JsonStrings.AsUtf8(bytes, out _), ReadOptions, out unreadable);
        }
        catch (JsonException e)
        {
            // A fault found after the text was read (a name given twice) has a path, not a line.
            var place = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : e.Path ?? "file";
            throw new SceneFileException(file, place, $"not valid JSON: {FirstSentence(e.Message)}");
        }
        if (node is not JsonObject obj) throw new SceneFileException(file, "top level", "the file must hold a JSON object");
        if (unreadable != null) _log.Warning($"{file}: {unreadable}");
        // Only a file that parsed to an object is cached, so a broken one is read and reported
        // again on each call. The warning above is logged on a real read, not on a cache hit.
        lock (FileCache) FileCache[full] = (stamp, obj);
        return (JsonObject)obj.DeepClone();
    }

    /// <summary>
    /// The JSON reader appends its own " Path: ..." tail with position details to a message; the
    /// caller already reports the place, so the tail is cut. A message without it passes through
    /// whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Does the whole build in one call. With no fault list, the first fault is thrown to the
    /// caller.
    /// </summary>
    internal Scene Build(Runtime runtime, string name)
    {
        var build = BeginBuild(runtime, name);
        build.Step(int.MaxValue);
        return build.Finish();
    }

    /// <summary>
    /// Builds a scene without starting it and without stopping at its first fault: every fault found is
    /// added to the list (a file that cannot be read at all gives one).
    /// </summary>
    internal Scene? CheckBuild(Runtime runtime, string name, List<SceneFileException> faults)
    {
        // Faults inside the build steps are added to the list by SceneBuild itself. Those thrown
        // earlier, while reading the file or parsing plans, end up in the catch below, and no
        // scene is returned.
        try
        {
            var build = BeginBuild(runtime, name, faults);
            build.Step(int.MaxValue);
            return build.Finish();
        }
        catch (SceneFileException e)
        {
            faults.Add(e);
            return null;
        }
    }

    /// <summary>
    /// Reading, importing and template expansion all happen here, before the first object is made.
    /// Even for a gradual load, a malformed file therefore throws at the request, and only object
    /// creation is spread over frames.
    /// </summary>
    internal SceneBuild BeginBuild(Runtime runtime, string name, List<SceneFileException>? faults = null)
    {
        var path = ScenePath(name);
        var file = Relative(path);
        var root = ReadFile(path);
        var templates = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        // Must come before the objects are parsed, since ObjectPlan.Parse looks templates up by
        // name and fails on one it does not find.
        CollectTemplates(root, file, templates, new HashSet<string>());
        if (root["objects"] is not JsonArray objects) throw new SceneFileException(file, "objects", "a list of objects is required");
        var plans = new List<ObjectPlan>();
        for (int i = 0; i < objects.Count; i++)
            plans.Add(ObjectPlan.Parse(objects[i], file, $"objects[{i}]", templates, 0));
        return new SceneBuild(runtime, name, file, plans, _types, this, faults);
    }

    /// <summary>
    /// Imports are collected before the file's own templates, and a later entry replaces an earlier
    /// one of the same name. So a file overrides what it imports, and the second of two imports
    /// overrides the first.
    /// </summary>
    private void CollectTemplates(JsonObject root, string file, Dictionary<string, JsonObject> into, HashSet<string> seen)
    {
        if (root["imports"] is JsonArray imports)
        {
            for (int i = 0; i < imports.Count; i++)
            {
                var rel = imports[i]?.GetValue<string>() ?? throw new SceneFileException(file, $"imports[{i}]", "a file name is required");
                var full = Path.GetFullPath(Path.Combine(_contentDir, rel));
                if (!full.StartsWith(Path.GetFullPath(_contentDir), StringComparison.Ordinal))
                    throw new SceneFileException(file, $"imports[{i}]", "imports stay inside the content folder");
                // A file already visited is skipped, which ends import circles and keeps a file
                // imported along two routes from being merged twice.
                if (!seen.Add(full)) continue;
                CollectTemplates(ReadFile(full), Relative(full), into, seen);
            }
        }
        if (root["templates"] is JsonObject t)
            foreach (var (name, node) in t)
            {
                if (node is not JsonObject o) throw new SceneFileException(file, $"templates.{name}", "a template is an object");
                into[name] = o;
            }
    }
}

/// <summary>One object of a scene file after its templates have been expanded.</summary>
internal sealed class ObjectPlan
{
    public required string name;
    /// <summary>
    /// The JSON path of the object, such as objects[2].children[0], used as the start of the place
    /// in fault messages.
    /// </summary>
    public required string place;
    public string? id;
    public string? tag;
    public bool active = true;
    /// <summary>
    /// Kept as raw JSON, because converting them takes a FieldBinder, which needs the created
    /// object; SceneBuild.ApplyTransform does it.
    /// </summary>
    public JsonNode? pos, rot, scale, rect;
    /// <summary>
    /// The fields node is the whole component entry, its "type" member included, which
    /// SceneBuild.Finish skips when binding.
    /// </summary>
    public readonly List<(string type, JsonObject fields, string place)> components = new();
    public readonly List<ObjectPlan> children = new();

    public static ObjectPlan Parse(JsonNode? node, string file, string place, Dictionary<string, JsonObject> templates, int depth)
    {
        if (node is not JsonObject obj) throw new SceneFileException(file, place, "an object is required");
        // Roots have depth 0, so depth 64 is still accepted and 65 is refused. This also stops a
        // template whose child uses the same template: each child starts a fresh expansion, so the
        // circle limit in Expand does not see that loop.
        if (depth > 64) throw new SceneFileException(file, place, "objects nest too deeply");
        // Expansion comes first so that the checks below see the merged object; a name, for
        // example, may come from the template alone.
        obj = Expand(obj, file, place, templates, 0);
        var name = obj["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : null;
        if (string.IsNullOrEmpty(name)) throw new SceneFileException(file, place + ".name", "every object needs a name");
        var plan = new ObjectPlan { name = name, place = place };
        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case "name": case "template": break;
                case "id": plan.id = Text(value, file, place + ".id"); break;
                case "tag": plan.tag = Text(value, file, place + ".tag"); break;
                case "active":
                    if (value is not JsonValue av || !av.TryGetValue<bool>(out var a)) throw new SceneFileException(file, place + ".active", "true or false is required");
                    plan.active = a; break;
                case "pos": plan.pos = value; break;
                case "rot": plan.rot = value; break;
                case "scale": plan.scale = value; break;
                case "rect": plan.rect = value; break;
                case "components":
                    if (value is not JsonArray comps) throw new SceneFileException(file, place + ".components", "a list is required");
                    for (int i = 0; i < comps.Count; i++)
                    {
                        var cplace = $"{place}.components[{i}]";
                        if (comps[i] is not JsonObject c || c["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var type))
                            throw new SceneFileException(file, cplace, "a component needs a \"type\"");
                        // The type is known to be a string here, but whether such a component
                        // exists is only decided when SceneBuild creates it.
                        plan.components.Add((type, c, cplace));
                    }
                    break;
                case "children":
                    if (value is not JsonArray kids) throw new SceneFileException(file, place + ".children", "a list is required");
                    // Each child expands its own template, including children that came in through
                    // the parent's template.
                    for (int i = 0; i < kids.Count; i++)
                        plan.children.Add(Parse(kids[i], file, $"{place}.children[{i}]", templates, depth + 1));
                    break;
                default:
                    // Unknown members stop the load, so a misspelt "postion" is reported and not
                    // silently ignored.
                    throw new SceneFileException(file, $"{place}.{key}", $"unknown object member \"{key}\"");
            }
        }
        return plan;
    }

    /// <summary>
    /// A JSON null is not a text, so "id": null is a fault, while leaving the member out is fine.
    /// </summary>
    private static string Text(JsonNode? value, string file, string place) =>
        value is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new SceneFileException(file, place, "a text is required");

    /// <summary>Lays an object over its template: members replace, components merge by type, children by name.</summary>
    private static JsonObject Expand(JsonObject obj, string file, string place, Dictionary<string, JsonObject> templates, int depth)
    {
        if (obj["template"] is not JsonValue tv || !tv.TryGetValue<string>(out var tname)) return obj;
        // The object itself is depth 0 and each template link adds one. A chain of 17 templates
        // still expands; if the 17th names yet another, the chain is taken for a circle.
        if (depth > 16) throw new SceneFileException(file, place + ".template", "templates refer to each other in a circle");
        if (!templates.TryGetValue(tname, out var template))
            throw new SceneFileException(file, place + ".template", $"no template named \"{tname}\"");
        // The template is cloned because Merge writes into its first argument, and other objects
        // use the same template. A template may itself name one, so it is expanded before the
        // object is laid over it.
        var baseObj = Expand((JsonObject)template.DeepClone(), file, place, templates, depth + 1);
        return Merge(baseObj, obj);
    }

    /// <summary>
    /// Writes into baseObj and returns it. Values are cloned on the way, since a JsonNode can have
    /// only one parent. With a base of pos [0,0,0] and tag "box", an object that gives only pos
    /// [1,0,0] ends with the new pos and the old tag; a list like pos is replaced whole.
    /// </summary>
    internal static JsonObject Merge(JsonObject baseObj, JsonObject over)
    {
        foreach (var (key, value) in over.ToList())
        {
            if (key == "template") continue;
            if (key == "components" && baseObj[key] is JsonArray bc && value is JsonArray oc)
            {
                foreach (var c in oc)
                {
                    var type = c?["type"]?.GetValue<string>();
                    // The first component of the same type takes the members. The search includes
                    // entries added earlier in this loop, so two new entries of one type end up as
                    // one component, the later members winning.
                    var match = bc.OfType<JsonObject>().FirstOrDefault(b => b["type"]?.GetValue<string>() == type);
                    if (match != null && c is JsonObject co)
                        foreach (var (k, v) in co) match[k] = v?.DeepClone();
                    else bc.Add(c?.DeepClone());
                }
            }
            else if (key == "children" && baseObj[key] is JsonArray bk && value is JsonArray ok)
            {
                foreach (var c in ok)
                {
                    var cname = c?["name"]?.GetValue<string>();
                    var match = bk.OfType<JsonObject>().FirstOrDefault(b => b["name"]?.GetValue<string>() == cname);
                    if (match != null && c is JsonObject co)
                    {
                        // The merged child goes back to the same index, so sibling order stays
                        // that of the template. The match is cloned first because it still belongs
                        // to the array. If it names a template of its own, that member survives
                        // the merge and Parse expands it later, beneath the merged members.
                        int idx = bk.IndexOf(match);
                        bk[idx] = Merge((JsonObject)match.DeepClone(), co);
                    }
                    else bk.Add(c?.DeepClone());
                }
            }
            else if (key == "rect" && baseObj[key] is JsonObject br && value is JsonObject or)
            {
                // Merged member by member, so an object can change one rect value and keep the
                // template's others.
                foreach (var (k, v) in or) br[k] = v?.DeepClone();
            }
            else baseObj[key] = value?.DeepClone();
        }
        return baseObj;
    }
}

/// <summary>A scene being built: objects first, a few at a time, then fields and references.</summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// Budget per frame for Runtime's gradual load: a scene of 60 objects takes three frames,
    /// making 24, 24 and 12.
    /// </summary>
    public const int ObjectsPerFrame = 24;

    private readonly Runtime _runtime;
    private readonly string _file;
    private readonly ComponentTypes _types;
    private readonly SceneLibrary _library;
    private readonly Scene _scene;
    /// <summary>
    /// Grows while the build runs, as each created object adds its children at the end. Entries are
    /// not removed; _next marks the first one still to be made.
    /// </summary>
    private readonly List<(ObjectPlan plan, Transform? parent)> _queue = new();
    /// <summary>
    /// The component list runs parallel to plan.components, index for index, with null where
    /// creation failed during a check. Finish relies on that pairing.
    /// </summary>
    private readonly List<(ObjectPlan plan, GameObject go, List<Component?> comps)> _built = new();
    /// <summary>
    /// Counted from the plans up front. The queue holds only the roots at first, so measuring
    /// against its length would make the progress jump back as children join.
    /// </summary>
    private readonly int _total;
    // When set, a fault is noted here and the build goes on with the next component or member.
    private readonly List<SceneFileException>? _faults;
    private int _next;

    public SceneBuild(Runtime runtime, string name, string file, List<ObjectPlan> roots, ComponentTypes types, SceneLibrary library, List<SceneFileException>? faults = null)
    {
        _runtime = runtime; _file = file; _types = types; _library = library; _faults = faults;
        _scene = new Scene(name);
        foreach (var r in roots) Enqueue(r, null);
        _total = CountAll(roots);
    }

    private static int CountAll(List<ObjectPlan> plans) => plans.Sum(s => 1 + CountAll(s.children));

    private void Enqueue(ObjectPlan plan, Transform? parent) => _queue.Add((plan, parent));

    /// <summary>
    /// With 24 of 60 objects built this is 0.4, which Runtime scales by 0.9 into a reported
    /// progress of 0.36. A scene without objects counts as complete.
    /// </summary>
    public float Fraction => _total == 0 ? 1f : (float)_built.Count / _total;

    /// <summary>Creates up to <paramref name="budget"/> objects; true when all exist.</summary>
    public bool Step(int budget)
    {
        while (budget-- > 0 && _next < _queue.Count)
        {
            var (plan, parent) = _queue[_next++];
            var go = new GameObject(_runtime, plan.name) { id = plan.id };
            go.SetActiveRaw(plan.active);
            if (plan.tag != null) go.tag = plan.tag;
            go.scene = _scene;
            // A child is queued only once its parent has been created, so the parent's transform
            // exists by now; a null parent means a scene root.
            if (parent == null) _scene.roots.Add(go);
            else go.transform.SetParent(parent);
            // Runs before the components are made, because a "rect" member adds the UIRect that
            // Create then looks for.
            Noting(() => ApplyTransform(go, plan));
            var comps = new List<Component?>(plan.components.Count);
            foreach (var (type, _, place) in plan.components)
            {
                Component? made = null;
                Noting(() => made = Create(go, type, place));
                // Added even when null, to keep the indexes in step with the plan.
                comps.Add(made);
            }
            _built.Add((plan, go, comps));
            // Children go behind everything already queued, so objects are made level by level,
            // with siblings in file order.
            foreach (var child in plan.children) Enqueue(child, go.transform);
        }
        return _next >= _queue.Count;
    }

    private Component Create(GameObject go, string type, string place)
    {
        // A "rect" member already made the object's UIRect; a UIRect entry then just adds fields.
        if (type == "UIRect" && go.GetComponent<UIRect>() is { } existing) return existing;
        // Find gives null both for a name no component has and for a name two components share, so
        // this message covers both cases.
        var t = _types.Find(type) ?? throw new SceneFileException(_file, place + ".type", $"unknown component \"{type}\"");
        Component c;
        // Activator wraps an exception thrown by the component's constructor, so the inner message
        // is the one reported.
        try { c = (Component)Activator.CreateInstance(t)!; }
        catch (TargetInvocationException e) { throw new SceneFileException(_file, place, $"{type} cannot be created: {e.InnerException?.Message}"); }
        go.AddComponentRaw(c);
        return c;
    }

    /// <summary>Runs one step of the build; when checking, a fault in it is noted and the build goes on. False after a fault.</summary>
    private bool Noting(Action step)
    {
        // In a normal load there is no list, and the exception passes through and ends the build.
        // When checking, only SceneFileException is collected; other exceptions still escape.
        if (_faults == null) { step(); return true; }
        try { step(); return true; }
        catch (SceneFileException e)
        {
            _faults.Add(e);
            return false;
        }
    }

    private void ApplyTransform(GameObject go, ObjectPlan plan)
    {
        var binder = new FieldBinder(_file, _scene, go, _library);
        if (plan.pos != null) go.transform.localPosition = (System.Numerics.Vector3)binder.Convert(plan.pos, typeof(System.Numerics.Vector3), plan.place + ".pos")!;
        if (plan.rot != null) go.transform.localRotation = Mathf.Euler((System.Numerics.Vector3)binder.Convert(plan.rot, typeof(System.Numerics.Vector3), plan.place + ".rot")!);
        // A single number scales all three axes, so 2 becomes (2, 2, 2); anything else is
        // converted as a vector.
        if (plan.scale != null)
            go.transform.localScale = plan.scale is JsonValue sv && sv.TryGetValue<double>(out var s)
                ? new System.Numerics.Vector3((float)s)
                : (System.Numerics.Vector3)binder.Convert(plan.scale, typeof(System.Numerics.Vector3), plan.place + ".scale")!;
        if (plan.rect != null)
        {
            var rect = new UIRect();
            go.AddComponentRaw(rect);
            UIRect.Apply(rect, plan.rect, _file, plan.place + ".rect", binder);
        }
    }

    /// <summary>Sets every field and reference; the scene is then ready to go live.</summary>
    public Scene Finish()
    {
        // When checking, a component with a member that did not bind is not asked to judge its set-up:
        // that would only report the same fault again in other words.
        var unbound = _faults != null ? new HashSet<Component>() : null;
        // Binding waits until all objects exist, so a field can refer to an object that stands
        // later in the file. Call this only after Step has returned true, as it covers just the
        // objects built so far.
        foreach (var (plan, go, comps) in _built)
        {
            var binder = new FieldBinder(_file, _scene, go, _library);
            for (int i = 0; i < plan.components.Count; i++)
            {
                var (_, fields, place) = plan.components[i];
                // Null only when checking, after a failed creation that has already been noted.
                if (comps[i] is not { } component) continue;
                foreach (var (key, value) in fields)
                {
                    if (key == "type") continue;
                    // Noting returns false only when there is a fault list, and unbound is created
                    // in just that case, so it is not null here. The remaining members are still
                    // tried, to report their faults too.
                    if (!Noting(() => binder.SetMember(component, key, value, $"{place}.{key}"))) unbound!.Add(component);
                }
            }
        }
        // Everything is bound now; components that can judge their own set-up do so before anything runs.
        foreach (var (plan, _, comps) in _built)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ISceneChecked checkedComponent && unbound?.Contains(comps[i]!) != true)
                    Noting(() => checkedComponent.CheckScene(new SceneCheck(_file, plan.components[i].place)));
        // All fields of all objects were bound before the first check ran, so a check may look at
        // other objects. The scene is still marked as not loaded; Runtime.ActivateScene sets that.
        return _scene;
    }
}

/// <summary>Component classes by their simple names, from the platform and the game assemblies.</summary>
internal sealed class ComponentTypes
{
    /// <summary>
    /// Keyed by the assemblies' full names in the order given, so libraries with the same list
    /// share one table and the type scan runs once.
    /// </summary>
    private static readonly Dictionary<string, ComponentTypes> Cache = new();
    /// <summary>
    /// A null value marks a name that several components share. The key stays in place, so a third
    /// type of that name is also seen as a duplicate and the name stays null.
    /// </summary>
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public static ComponentTypes For(IReadOnlyList<Assembly> assemblies)
    {
        // Distinct matters when the host also lists the platform assembly: scanned twice, each of
        // its components would meet its own name again and be marked ambiguous.
        var all = assemblies.Append(typeof(Component).Assembly).Distinct().ToList();
        var key = string.Join("|", all.Select(a => a.FullName));
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var types = new ComponentTypes();
            foreach (var a in all)
                foreach (var t in a.GetTypes())
                {
                    // Abstract and open generic classes are left out because Create could not
                    // instantiate them; they also do not make a name ambiguous.
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                    // Two components of one name would make a scene file ambiguous; mark it so.
                    types._byName[t.Name] = types._byName.ContainsKey(t.Name) ? null : t;
                }
            Cache[key] = types;
            return types;
        }
    }

    /// <summary>
    /// Names match by exact case and without a namespace. Null means unknown or ambiguous, and
    /// callers cannot tell which.
    /// </summary>
    public Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;
}
