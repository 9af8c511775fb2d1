/*
 * Builds a small scene with hidden, nested, same-named and destroyed objects, then puts the same
 * questions to the runtime's finders and to plain LINQ filters over AllObjects. The filters are
 * the reference, so expected results follow from the scene and are not listed by hand. Order
 * matters, because several objects share a tag or a name and the first visible one must win.
 */
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>
/// The runtime's finders walk the scenes without iterators; they must answer exactly as a plain walk over
/// every object in file order does, with hidden objects, hidden parents and destroyed ones about.
/// </summary>
public sealed class FinderTests
{
    [Fact]
    public void The_finders_answer_as_a_walk_over_every_object_in_file_order()
    {
        using var game = EngineGame.Create();
        var rt = game.Runtime;
        GameObject Make(string name, GameObject? parent, string tag = "Untagged", bool active = true, bool probe = true)
        {
            var go = rt.CreateObject(name, parent?.transform);
            go.tag = tag;
            if (probe) go.AddComponent<Probe>();
            go.SetActive(active);
            return go;
        }
        var a = Make("A", null, "Marked");
        var hiddenParent = Make("Hidden", null, "Marked", active: false);
        Make("UnderHidden", hiddenParent, "Marked");
        var b = Make("B", a, probe: false);
        Make("Twin", b, "Marked");
        Make("Twin", a, "Other");
        Make("Off", b, "Marked", active: false);
        var gone = Make("Gone", a, "Other");
        rt.Destroy(gone);
        Make("Last", null, "Other");

        var all = rt.AllObjects().ToList();
        var shown = all.Where(o => o.activeInHierarchy).ToList();
        Assert.Equal(shown.SelectMany(o => o.components.OfType<Probe>()), rt.FindObjectsOfType<Probe>());
        Assert.Equal(all.SelectMany(o => o.components.OfType<Probe>()), rt.FindObjectsOfType<Probe>(includeInactive: true));
        // Holds a leftover null at first, so the comparison fails unless this overload empties the
        // list before filling it.
        var into = new List<Probe> { null! };
        rt.FindObjectsOfType(into);
        Assert.Equal(rt.FindObjectsOfType<Probe>(), into);
        Assert.Same(shown.SelectMany(o => o.components.OfType<Probe>()).First(), rt.FindObjectOfType<Probe>());
        // No object carries the tag "Nobody", so both sides must give null for it.
        foreach (var tag in new[] { "Marked", "Other", "Nobody" })
            Assert.Same(shown.FirstOrDefault(o => o.tag == tag), rt.FindWithTag(tag));
        foreach (var name in new[] { "Twin", "UnderHidden", "Off", "Gone", "Last", "A/Twin", "A/B/Twin", "A/B/Off", "Hidden/UnderHidden", "A/", "Nobody/Twin" })
        {
            // A name with a slash is compared with the whole path from the root.
            // "Hidden/UnderHidden" and "A/B/Off" match an object's path, but those objects are
            // inactive, so null is expected.
            GameObject? expected = name.Contains('/')
                ? shown.FirstOrDefault(o => o.transform.parent != null && Path(o) == name)
                : shown.FirstOrDefault(o => o.name == name);
            Assert.True(ReferenceEquals(expected, rt.Find(name)), $"Find(\"{name}\") gave {rt.Find(name)?.name ?? "nothing"}, a walk {expected?.name ?? "nothing"}");
        }
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back: the Twin under B gives "A/B/Twin".
    /// </summary>
    private static string Path(GameObject o) => o.transform.parent == null ? o.name : Path(o.transform.parent.gameObject) + "/" + o.name;
}
