using System.Reflection;

namespace Castaway.Platform;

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
        int dot = target.IndexOf('.');
        if (dot > 0 && !target.Contains('/'))
        {
            var typeName = target[..dot];
            var member = target[(dot + 1)..];
            foreach (var go in runtime.AllObjects())
            {
                if (!go.activeInHierarchy) continue;
                foreach (var c in go.components)
                {
                    if (c.GetType().Name != typeName) continue;
                    var value = ReadMember(c, member);
                    return value switch
                    {
                        GameObject g => g,
                        Component comp => comp.gameObject,
                        _ => null,
                    };
                }
            }
            return null;
        }
        return runtime.Find(target) ?? runtime.AllObjects().FirstOrDefault(o => o.name == target);
    }

    private static object? ReadMember(object c, string member)
    {
        var t = c.GetType();
        var f = t.GetField(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (f != null) return f.GetValue(c);
        var p = t.GetProperty(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return p?.GetValue(c);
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
        var go = Resolve(runtime, target);
        if (go == null) return $"no object \"{target}\"";
        var p = AimPoint(runtime, go);
        if (p == null) return $"\"{target}\" is not shown";
        var button = runtime.UI.ButtonAt(p.Value);
        var own = go.GetComponentInParent<Button>();
        if (button == null) return own != null && !own.interactable ? $"\"{target}\" is not interactable" : $"nothing clickable at \"{target}\"";
        if (own != null && button != own) return $"\"{target}\" is covered by \"{button.gameObject.path}\"";
        return null;
    }
}
