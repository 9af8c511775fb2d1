using System.Buffers;
using System.Globalization;
using System.Reflection;

namespace Castaway.Platform.UI;

/// <summary>Listeners of a UI event: calls written in the scene file, then listeners added by code.</summary>
public sealed class UIEvent
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action> _listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    internal void AddPersistent(PersistentCall c) => _persistent.Add(c);

    public void Invoke(Runtime runtime)
    {
        foreach (var c in _persistent) c.Invoke(runtime);
        int n = _listeners.Count;
        if (n == 0) return;
        // Copy: a listener may change the list (a button that rewires itself). The copy is lent, not made.
        var copy = ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++) copy[i]();
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Action>.Shared.Return(copy);
        }
    }

    internal UIEvent CloneShallow()
    {
        var e = new UIEvent();
        e._persistent.AddRange(_persistent);
        return e;
    }
}

/// <summary>
/// A call named in a scene file: "Controller.Method", "Controller.Method(arg)", or
/// "path/to/object:Controller.Method(arg)". The method and its argument are bound when the scene is
/// built, so a misspelt call stops the load; the controller itself is found when the event fires.
/// </summary>
public sealed class PersistentCall
{
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();
    // The method and the argument as it takes it: bound with the scene, or worked out at the first call.
    private MethodInfo? _argsFor;
    private object?[]? _args;

    public string? targetPath { get; private init; }
    public string component { get; private init; } = "";
    public string method { get; private init; } = "";
    public string? argument { get; private init; }

    public static PersistentCall Parse(string text)
    {
        string? path = null;
        var rest = text.Trim();
        int colon = rest.IndexOf(':');
        if (colon >= 0) { path = rest[..colon]; rest = rest[(colon + 1)..]; }
        string? arg = null;
        int open = rest.IndexOf('(');
        if (open >= 0)
        {
            if (!rest.EndsWith(')')) throw new FormatException($"\"{text}\" has an unclosed argument");
            arg = rest[(open + 1)..^1].Trim();
            if (arg.Length == 0) arg = null;
            rest = rest[..open];
        }
        int dot = rest.LastIndexOf('.');
        if (dot <= 0 || dot == rest.Length - 1) throw new FormatException($"\"{text}\" is not a call like \"Controller.Method\"");
        return new PersistentCall { targetPath = path, component = rest[..dot], method = rest[(dot + 1)..], argument = arg };
    }

    /// <summary>
    /// Binds the call to the method of the controller class of that name (null when no component has
    /// it) and converts its argument. Returns what is wrong, or null when the call is bound.
    /// </summary>
    internal string? Bind(Type? type)
    {
        if (type == null) return $"no component is named \"{component}\", so \"{this}\" has nothing to call";
        var m = FindMethod(type, method, argument != null);
        if (m == null)
        {
            var takes = argument != null ? "one argument" : "no arguments";
            var near = Nearest(type, method);
            return $"{component} has no public method \"{method}\" taking {takes}" + (near != null ? $" (did you mean \"{near}\"?)" : "");
        }
        var ps = m.GetParameters();
        try
        {
            _args = ps.Length == 0 ? null : new[] { ConvertArgument(argument!, ps[0].ParameterType) };
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            return $"\"{argument}\" cannot be passed to {component}.{method}, which takes {Describe(ps[0].ParameterType)}";
        }
        _argsFor = m;
        return null;
    }

    /// <summary>What a parameter of a call or an event wants, in words.</summary>
    internal static string Describe(Type type) =>
        type == typeof(int) ? "a whole number" : type == typeof(float) ? "a number" : type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text" : type.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(type))}" : $"a {type.Name}";

    /// <summary>The public method of the class whose name is closest to a misspelt one, if any is close.</summary>
    private static string? Nearest(Type type, string name) =>
        Spelling.Nearest(name, type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(m => m.Name));

    public void Invoke(Runtime runtime)
    {
        var target = FindTarget(runtime);
        if (target == null)
        {
            runtime.Log.Warning($"UI call {this}: no live {component} to call");
            return;
        }
        var m = _argsFor != null && _argsFor.DeclaringType!.IsInstanceOfType(target) ? _argsFor : FindMethod(target.GetType(), method, argument != null);
        if (m == null)
        {
            runtime.Log.Warning($"UI call {this}: {component} has no method {method}");
            return;
        }
        if (!ReferenceEquals(m, _argsFor))
        {
            var ps = m.GetParameters();
            _args = ps.Length == 0 ? null : new[] { ConvertArgument(argument!, ps[0].ParameterType) };
            _argsFor = m;
        }
        m.Invoke(target, _args);
    }

    private Component? FindTarget(Runtime runtime)
    {
        if (targetPath != null)
        {
            var comps = runtime.Find(targetPath)?.componentList;
            if (comps != null) for (int i = 0; i < comps.Count; i++) if (comps[i].GetType().Name == component) return comps[i];
            return null;
        }
        return runtime.FindComponentByTypeName(component);
    }

    private static MethodInfo? FindMethod(Type type, string name, bool withArgument)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, withArgument), out var hit)) return hit;
            var m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == (withArgument ? 1 : 0));
            Cache[(type, name, withArgument)] = m;
            return m;
        }
    }

    private static object? ConvertArgument(string text, Type type)
    {
        if (type == typeof(string)) return text.Trim('"');
        if (type == typeof(bool)) return bool.Parse(text);
        if (type == typeof(int)) return int.Parse(text, CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(text, CultureInfo.InvariantCulture);
        if (type.IsEnum) return Enum.Parse(type, text, true);
        throw new FormatException($"cannot pass \"{text}\" as {type.Name}");
    }

    public override string ToString() =>
        (targetPath != null ? targetPath + ":" : "") + component + "." + method + (argument != null ? $"({argument})" : "");
}
