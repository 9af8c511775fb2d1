/*
 * Works in two passes that share one map from each original object, transform and component to its
 * copy. CopyTree first builds the whole new tree with the Raw methods of GameObject. Remap then
 * points the fields of each cloned component at the copies, after which that component gets its
 * OnCloned call. The fields to visit come from a reflection cache kept per type.
 */
using System.Collections;
using System.Reflection;

namespace Castaway.Platform;

/// <summary>Copies a template: its whole tree, components and fields, with references inside the tree moved to the copy.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(Runtime runtime, GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(runtime, template, map);
        // Starts only when the tree is complete, since a field may point to an object that is
        // copied later. OnCloned can run while other clones still refer to the template.
        foreach (var (from, to) in map)
            if (from is Component original && to is Component clone)
            {
                Remap(clone, map);
                clone.OnCloned(original);
            }
        return copy;
    }

    private static GameObject CopyTree(Runtime runtime, GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(runtime, src.name) { tag = src.tag, id = null };
        go.SetActiveRaw(src.activeSelf);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            var clone = c.CloneRaw();
            go.AddComponentRaw(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyTree(runtime, child.gameObject, map);
            cc.transform.SetParent(go.transform);
        }
        return go;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in Fields(clone.GetType()))
        {
            var v = f.GetValue(clone);
            if (v == null) continue;
            if (map.TryGetValue(v, out var moved)) { f.SetValue(clone, moved); continue; }
            // The declared field type decides, so a list held in an interface field stays shared.
            // Elements outside the tree are kept: if only a belongs to the template, [a, b]
            // becomes [copy of a, b].
            if (v is IList list && (f.FieldType.IsArray || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)))
            {
                // Each copy owns its lists, with references into the tree moved.
                IList copy = f.FieldType.IsArray ? (IList)((Array)list).Clone() : (IList)Activator.CreateInstance(f.FieldType, list)!;
                for (int i = 0; i < copy.Count; i++)
                    if (copy[i] != null && map.TryGetValue(copy[i]!, out var m)) copy[i] = m;
                f.SetValue(clone, copy);
            }
        }
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Goes up one class at a time because reflection on a derived type leaves out the
            // private fields of its bases. Fields declared by Component itself are not remapped.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            return FieldCache[t] = list.ToArray();
        }
    }
}
