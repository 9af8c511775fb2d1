using System.Reflection;

namespace Castaway.Platform.UI;

/// <summary>
/// Drives the UI the way a player does, for scripts and tests: finds a target by name and clicks the
/// middle of its rectangle through the same hit test as the mouse.
/// </summary>
public static class UIDriver
{
    /// <summary>
    /// An object by name (active ones first), or "Controller.field" for a field of a live controller
    /// that holds a button, a component or an object.
    /// </summary>
    public static GameObject? Resolve(Runtime runtime, string target)
    {
        if (!NamesObject(target))
        {
            var (typeName, member) = Split(target, target.IndexOf('.'));
            var c = runtime.FindComponentByTypeName(typeName);
            if (c == null) return null;
            return ReadMember(c, member) switch
            {
                GameObject g => g,
                Component comp => comp.gameObject,
                _ => null,
            };
        }
        if (runtime.Find(target) is { } found) return found;
        foreach (var go in runtime.AllObjects()) if (go.name == target) return go;
        return null;
    }

    // A script or the playthrough asks for the same few targets every frame: each is split once.
    private static readonly Dictionary<string, (string type, string member)> Splits = new();

    private static (string type, string member) Split(string target, int dot)
    {
        lock (Splits)
        {
            if (!Splits.TryGetValue(target, out var parts)) Splits[target] = parts = (target[..dot], target[(dot + 1)..]);
            return parts;
        }
    }

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static object? ReadMember(object c, string member)
    {
        var t = c.GetType();
        var f = t.GetField(member, Members);
        if (f != null) return f.GetValue(c);
        var p = t.GetProperty(member, Members);
        return p?.GetValue(c);
    }

    /// <summary>
    /// Why a "Controller.field" target can never resolve, whatever the scene holds: the controller
    /// class or the member is missing, or the member cannot hold an object. Null when it can.
    /// Other targets (object names and paths) give null; they depend on the scenes.
    /// </summary>
    public static string? WhyNeverResolves(SceneLibrary scenes, string target)
    {
        if (NamesObject(target)) return null;
        var (typeName, member) = Split(target, target.IndexOf('.'));
        var type = scenes.FindComponentType(typeName);
        if (type == null) return $"no component is named \"{typeName}\"";
        var held = type.GetField(member, Members)?.FieldType ?? type.GetProperty(member, Members)?.PropertyType;
        if (held == null) return $"{typeName} has no field \"{member}\"";
        if (!typeof(GameObject).IsAssignableFrom(held) && !typeof(Component).IsAssignableFrom(held))
            return $"{typeName}.{member} is of type {held.Name}, not a button, a component or an object";
        return null;
    }

    /// <summary>Whether the target names an object (by name or path) rather than a controller's field.</summary>
    public static bool NamesObject(string target)
    {
        int dot = target.IndexOf('.');
        return dot <= 0 || target.Contains('/');
    }

    /// <summary>The window point a click on the object aims at, if it is laid out on screen now.</summary>
    public static System.Numerics.Vector2? AimPoint(Runtime runtime, GameObject go)
    {
        runtime.UI.Layout();
        var rect = go.GetComponent<UIRect>();
        if (rect == null || !go.activeInHierarchy || rect.layoutStamp < 0) return null;
        return rect.screenRect.center;
    }

    /// <summary>Why a click on the target would not press it, or null when it would.</summary>
    public static string? WhyNotClickable(Runtime runtime, string target)
    {
        var (why, button) = Check(runtime, target);
        return why switch
        {
            Reason.None => null,
            Reason.Missing => $"no object \"{target}\"",
            Reason.NotShown => $"\"{target}\" is not shown",
            Reason.NotInteractable => $"\"{target}\" is not interactable",
            Reason.NothingThere => $"nothing clickable at \"{target}\"",
            _ => $"\"{target}\" is covered by \"{button!.gameObject.path}\"",
        };
    }

    /// <summary>Whether a click on the target would press it (what <see cref="WhyNotClickable"/> answers, without the words).</summary>
    public static bool IsClickable(Runtime runtime, string target) => Check(runtime, target).why == Reason.None;

    private enum Reason { None, Missing, NotShown, NotInteractable, NothingThere, Covered }

    private static (Reason why, Button? button) Check(Runtime runtime, string target)
    {
        var go = Resolve(runtime, target);
        if (go == null) return (Reason.Missing, null);
        var p = AimPoint(runtime, go);
        if (p == null) return (Reason.NotShown, null);
        var button = runtime.UI.ButtonAt(p.Value);
        var own = go.GetComponentInParent<Button>();
        if (button == null) return (own != null && !own.interactable ? Reason.NotInteractable : Reason.NothingThere, null);
        if (own != null && button != own) return (Reason.Covered, button);
        return (Reason.None, button);
    }
}
