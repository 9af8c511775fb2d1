/*
 * Converts JSON nodes into typed values and stores them in public members by reflection. SetMember
 * finds the member and hands its type to Convert, which picks a conversion by that type; lists
 * call Convert again for each element, and plain records go back through SetMember for each key.
 * The place text grows along the way, so a fault deep inside names its exact spot. Object
 * references are looked up in the scene at the moment of conversion, so the objects and components
 * they name must already be there.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Castaway.Platform.UI;

namespace Castaway.Platform;

/// <summary>Turns the values of a scene file into field values: numbers, colours, references, records.</summary>
internal sealed class FieldBinder
{
    private readonly string _file;
    private readonly Scene _scene;
    /// <summary>
    /// Relative paths start from this object, and shared records come from its runtime.
    /// </summary>
    private readonly GameObject _owner;
    private readonly SceneLibrary _library;

    public FieldBinder(string file, Scene scene, GameObject owner, SceneLibrary library)
    {
        _file = file; _scene = scene; _owner = owner; _library = library;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a ?? or
    /// conditional expression.
    /// </summary>
    private SceneFileException Fault(string place, string what) => new(_file, place, what);

    public void SetMember(object target, string key, JsonNode? value, string place)
    {
        var type = target.GetType();
        // The key must match the member name exactly, including case. A field wins over a
        // property, and a read-only field is passed over.
        var field = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
        if (field != null && !field.IsInitOnly)
        {
            field.SetValue(target, Convert(value, field.FieldType, place));
            return;
        }
        var prop = type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
        if (prop != null && prop.SetMethod is { IsPublic: true })
        {
            prop.SetValue(target, Convert(value, prop.PropertyType, place));
            return;
        }
        // An unknown key is a fault rather than being skipped, so a misspelled field name shows
        // up.
        throw Fault(place, $"{type.Name} has no field \"{key}\"");
    }

    /// <summary>
    /// The order of the tests matters: special types such as Vector3, Color and the references come
    /// before the general record case, which would otherwise take any JSON object for them.
    /// </summary>
    public object? Convert(JsonNode? node, Type type, string place)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // An int? given null stays null; given 5 it goes through the int rules below.
        if (nullable != null) return node == null ? null : Convert(node, nullable, place);
        if (node == null)
        {
            if (type.IsValueType) throw Fault(place, $"a value of type {Describe(type)} is required, not null");
            return null;
        }
        // The copy is needed because a JSON node can have only one parent, and it keeps later
        // changes to the field out of the scene's own tree.
        if (type == typeof(JsonNode) || type == typeof(JsonObject) && node is JsonObject) return node.DeepClone();
        if (type == typeof(string)) return Scalar<string>(node, place, "a text");
        if (type == typeof(bool)) return Scalar<bool>(node, place, "true or false");
        if (type == typeof(int))
        {
            // Read as a double so that 3 and 3.0 both pass while 2.5 is refused. The range is
            // checked before the cast, which has no dependable result for a number outside int.
            var d = Scalar<double>(node, place, "a whole number");
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw Fault(place, "a whole number is required");
            return (int)d;
        }
        if (type == typeof(long)) return (long)Scalar<double>(node, place, "a whole number");
        if (type == typeof(float)) return (float)Scalar<double>(node, place, "a number");
        if (type == typeof(double)) return Scalar<double>(node, place, "a number");
        if (type.IsEnum) return ConvertEnum(node, type, place);
        if (type == typeof(Vector2)) { var v = Numbers(node, 2, place); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(node, 3, place); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(node, 4, place); return new Vector4(v[0], v[1], v[2], v[3]); }
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) { var v = Numbers(node, 3, place); return Mathf.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ConvertColor(node, place);
        if (type == typeof(AudioClip)) return ConvertClip(node, place);
        // Equal names share one Sprite, and a name not seen before is registered here rather than
        // refused.
        if (type == typeof(Sprite)) return Sprite.Get(Scalar<string>(node, place, "a picture name"));
        if (type == typeof(UIEvent)) return ConvertEvent(node, place);
        // A text names a shared record; an object written in place skips this line and becomes a
        // separate instance in the record case below.
        if (typeof(SharedRecord).IsAssignableFrom(type) && node is JsonValue)
            return _owner.runtime.Records.Get(type, Scalar<string>(node, place, "the name of a shared record"));
        if (type == typeof(GameObject)) return Resolve(node, place);
        if (type == typeof(Transform)) return Resolve(node, place)?.transform;
        if (typeof(Component).IsAssignableFrom(type))
        {
            // An empty reference leaves the field null, but an object that lacks the component is
            // a fault.
            var go = Resolve(node, place);
            if (go == null) return null;
            return go.GetComponent(type) ?? throw Fault(place, $"\"{go.path}\" has no {type.Name}");
        }
        if (type.IsArray)
        {
            var list = ConvertList(node, type.GetElementType()!, place);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            for (int i = 0; i < list.Count; i++) array.SetValue(list[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The element type is known only at run time, so the list is made by reflection and
            // filled through the untyped IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ConvertList(node, type.GetGenericArguments()[0], place)) list.Add(item);
            return list;
        }
        if (node is JsonObject obj && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            object record;
            // Needs a public parameterless constructor on a class. Keys missing from the file keep
            // the values that construction gave them.
            try { record = Activator.CreateInstance(type)!; }
            catch (MissingMethodException) { throw Fault(place, $"{Describe(type)} cannot be written in a scene file"); }
            // A struct works too, because it stays boxed in record while its members are set. A
            // count inside the third drop is reported as "drops[2].count".
            foreach (var (key, value) in obj) SetMember(record, key, value, $"{place}.{key}");
            return record;
        }
        throw Fault(place, $"a value of type {Describe(type)} is required");
    }

    /// <summary>
    /// Turns the reflection name List`1 into a readable "List&lt;Int32&gt;", working inwards
    /// through nested type arguments.
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(",", t.GetGenericArguments().Select(Describe)) + ">" : t.Name;

    private T Scalar<T>(JsonNode node, string place, string what)
    {
        // No conversion between kinds takes place: a quoted "5" is not a number. A null list entry
        // fails the pattern too, so it ends as a fault instead of a null dereference.
        if (node is JsonValue v && v.TryGetValue<T>(out var value)) return value;
        throw Fault(place, $"{what} is required");
    }

    private float[] Numbers(JsonNode node, int count, string place)
    {
        if (node is not JsonArray a || a.Count != count) throw Fault(place, $"a list of {count} numbers is required");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = (float)Scalar<double>(a[i]!, $"{place}[{i}]", "a number");
        return r;
    }

    private object ConvertEnum(JsonNode node, Type type, string place)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            // Names match in any letter case; a JSON number is handled below as the underlying
            // value.
            if (Enum.TryParse(type, s, ignoreCase: true, out var e)) return e!;
            throw Fault(place, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (node is JsonValue n && n.TryGetValue<int>(out var i)) return Enum.ToObject(type, i);
        throw Fault(place, $"one of {string.Join(", ", Enum.GetNames(type))} is required");
    }

    private Color ConvertColor(JsonNode node, string place)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            if (Color.TryParseHex(s, out var c)) return c;
            throw Fault(place, $"\"{s}\" is not a colour; write \"#rrggbb\" or \"#rrggbbaa\"");
        }
        if (node is JsonArray a && (a.Count == 3 || a.Count == 4))
        {
            var f = Numbers(node, a.Count, place);
            // With three numbers the colour is opaque.
            return new Color(f[0], f[1], f[2], a.Count == 4 ? f[3] : 1f);
        }
        throw Fault(place, "a colour is required: \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
    }

    private AudioClip ConvertClip(JsonNode node, string place)
    {
        var name = Scalar<string>(node, place, "a clip name");
        return _library.Clips.TryGetValue(name, out var clip) ? clip : throw Fault(place, $"no clip named \"{name}\" in clips.json");
    }

    private UIEvent ConvertEvent(JsonNode node, string place)
    {
        var ev = new UIEvent();
        if (node is not JsonArray a) throw Fault(place, "a list of calls like \"Controller.Method\" is required");
        for (int i = 0; i < a.Count; i++)
        {
            var text = Scalar<string>(a[i]!, $"{place}[{i}]", "a call like \"Controller.Method\"");
            PersistentCall call;
            // A badly written call is rethrown as a scene fault, so the message gains the file and
            // the index in the list.
            try { call = PersistentCall.Parse(text); }
            catch (FormatException e) { throw Fault($"{place}[{i}]", e.Message); }
            // Binding now, against the component's type, reports a wrong call while the file is
            // read instead of when the event fires. Bind returns null on success and the reason
            // otherwise.
            if (call.Bind(_library.FindComponentType(call.component)) is { } fault) throw Fault($"{place}[{i}]", fault);
            ev.AddPersistent(call);
        }
        return ev;
    }

    private List<object?> ConvertList(JsonNode node, Type element, string place)
    {
        if (node is not JsonArray a) throw Fault(place, "a list is required");
        var list = new List<object?>(a.Count);
        // Null entries are passed on as they are, and Convert decides: allowed for reference
        // types, a fault for value types.
        for (int i = 0; i < a.Count; i++) list.Add(Convert(a[i], element, $"{place}[{i}]"));
        return list;
    }

    /// <summary>
    /// An object reference: "#id", a path from the scene root ("Canvas/Main/Play"), a path from this object
    /// ("./Label", "../Sibling"), or a bare name found anywhere in the scene.
    /// </summary>
    private GameObject? Resolve(JsonNode node, string place)
    {
        var text = Scalar<string>(node, place, "an object reference");
        // An empty text is the way to write "no object"; it is the one input that gives null
        // without a fault.
        if (text.Length == 0) return null;
        GameObject? found = null;
        if (text[0] == '#')
        {
            var id = text[1..];
            found = _scene.AllObjects().FirstOrDefault(o => o.id == id);
        }
        else if (text.StartsWith("./", StringComparison.Ordinal) || text.StartsWith("../", StringComparison.Ordinal) || text == ".")
        {
            Transform? t = _owner.transform;
            // Each part moves one step. From Canvas/Main/Play, "../Sibling" goes up to Main and
            // then finds Sibling under it. A step that leads nowhere ends the walk with null. This
            // case is tested before the rooted path because it contains a slash as well.
            foreach (var part in text.Split('/'))
            {
                if (t == null) break;
                t = part switch { "." => t, ".." => t.parent, _ => t.Find(part) };
            }
            found = t?.gameObject;
        }
        else if (text.Contains('/'))
        {
            // Splits only at the first slash: "Canvas/Main/Play" gives the root "Canvas" and the
            // rest "Main/Play". If several roots share the name, only the first is searched.
            var parts = text.Split('/', 2);
            var root = _scene.roots.FirstOrDefault(r => r.name == parts[0]);
            found = root?.transform.Find(parts[1])?.gameObject;
        }
        else found = _scene.AllObjects().FirstOrDefault(o => o.name == text);
        // A bare name shared by several objects gives the first in AllObjects order. A reference
        // that finds nothing is reported with its place rather than left null.
        return found ?? throw Fault(place, $"no object \"{text}\" in the scene");
    }
}
