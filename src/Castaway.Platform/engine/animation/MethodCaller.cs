/*
 * Runs the events of Animation and Animator by reflection, and checks them beforehand. Send finds
 * the method on each live behaviour and passes the event's text converted to the parameter's type;
 * CheckEvents uses the same Find and Convert, so a scene check judges an event by the rules
 * playback follows. Lookups and converted arguments stay in static dictionaries shared by all
 * objects, and the lock on Cache guards all three.
 */
using System.Globalization;
using System.Reflection;
using Castaway.Platform.UI;

namespace Castaway.Platform.Animation;

/// <summary>Calls a method by name on every behaviour of an object, as animation events do.</summary>
internal static class MethodCaller
{
    /// <summary>
    /// A null value records that the type has no such method, so a miss is searched for only once
    /// as well.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    private static readonly Dictionary<MethodInfo, Type?> Parameter = new();
    // An event's argument is the same text every time: its converted form is kept, ready to pass.
    private static readonly Dictionary<(string, Type), object?[]> Arguments = new();

    /// <summary>Returns how many behaviours took the call.</summary>
    public static int Send(GameObject go, string method, string? argument)
    {
        int taken = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested on each pass, so a behaviour destroyed by an earlier call in the same send is
            // skipped.
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.awoken) continue;
            var m = Find(b.GetType(), method);
            if (m == null) continue;
            // An exception inside the called method arrives wrapped in a TargetInvocationException
            // and ends the send.
            m.Invoke(b, ArgumentsFor(m, argument));
            taken++;
        }
        return taken;
    }

    /// <summary>Whether some behaviour of the object has a method of that name to call.</summary>
    public static bool Answers(GameObject go, string method)
    {
        // Asks only about types, not whether a behaviour is awake, so Send may still reach none.
        foreach (var c in go.components)
            if (c is Behaviour && Find(c.GetType(), method) != null) return true;
        return false;
    }

    /// <summary>
    /// Fails the check for the first event whose method no behaviour of the object has, or whose
    /// argument that method cannot take.
    /// </summary>
    public static void CheckEvents(SceneCheck check, GameObject go, string member, List<AnimationEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!Answers(go, e.function))
                check.Fail($"{member}.events[{i}].function", $"no behaviour on \"{go.path}\" has a method \"{e.function}\" to call");
            foreach (var c in go.components)
            {
                // A method without a parameter ignores the argument, so there is nothing to check.
                if (c is not Behaviour || Find(c.GetType(), e.function) is not { } m || m.GetParameters() is not [var p]) continue;
                var type = p.ParameterType;
                bool passable = type == typeof(string) || type == typeof(float) || type == typeof(int) || type == typeof(bool);
                bool fits = passable;
                // A trial conversion: for an int, "1.5" raises FormatException and "99999999999"
                // OverflowException.
                if (passable)
                    try { Convert(e.argument, type); }
                    catch (Exception x) when (x is FormatException or OverflowException) { fits = false; }
                if (!fits)
                    check.Fail($"{member}.events[{i}].argument", $"{c.GetType().Name}.{e.function} takes {PersistentCall.Describe(type)}{(passable ? "" : ", which an event cannot pass")}; \"{e.argument}\" does not fit");
            }
        }
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((t, name), out var m)) return m;
            m = null;
            // A parameterless overload wins and ends the search; otherwise the last one-parameter
            // match is kept. Longer signatures are passed over, and reflection does not return
            // private methods of base classes.
            foreach (var x in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (x.Name == name && x.GetParameters().Length <= 1) { m = x; if (x.GetParameters().Length == 0) break; }
            return Cache[(t, name)] = m;
        }
    }

    private static object?[]? ArgumentsFor(MethodInfo m, string? argument)
    {
        lock (Cache)
        {
            if (!Parameter.TryGetValue(m, out var type))
            {
                var ps = m.GetParameters();
                Parameter[m] = type = ps.Length == 0 ? null : ps[0].ParameterType;
            }
            if (type == null) return null;
            // Null and empty text share a key because Convert treats them alike. The stored array
            // is reused by later calls, so it must not be altered.
            var key = (argument ?? "", type);
            if (!Arguments.TryGetValue(key, out var args)) Arguments[key] = args = new[] { Convert(argument, type) };
            return args;
        }
    }

    private static object? Convert(string? text, Type type)
    {
        text ??= "";
        if (type == typeof(string)) return text;
        // Empty text counts as 0, and the invariant culture reads "0.5" the same under any
        // regional setting.
        if (type == typeof(float)) return float.Parse(text.Length == 0 ? "0" : text, CultureInfo.InvariantCulture);
        if (type == typeof(int)) return int.Parse(text.Length == 0 ? "0" : text, CultureInfo.InvariantCulture);
        if (type == typeof(bool)) return text.Length > 0 && bool.Parse(text);
        // Other types give null rather than an error, which is why CheckEvents tests the type
        // separately.
        return null;
    }
}
