namespace Castaway.Platform;

/// <summary>
/// Counts, per kind of component that asks for it, how often one came on or went off in a runtime, so code
/// that searches the scenes for such components can keep what it found until the count moves, instead of
/// searching every frame or on a timer. A kind counts itself from its OnEnable and OnDisable.
/// </summary>
public static class Census
{
    private sealed class Book { public readonly Dictionary<Type, int> versions = new(); }

    public static void Changed(Runtime runtime, Type kind)
    {
        var book = runtime.GetService<Book>();
        if (book == null) runtime.SetService(book = new Book());
        book.versions[kind] = book.versions.GetValueOrDefault(kind) + 1;
    }

    /// <summary>How many times a component of the kind came on or went off so far.</summary>
    public static int Version<T>(Runtime runtime) => runtime.GetService<Book>()?.versions.GetValueOrDefault(typeof(T)) ?? 0;

    /// <summary>
    /// The components of a counted kind in the loaded scenes (shown or not), in file order, searched for again
    /// only when one came on or went off since, or one of them was destroyed.
    /// </summary>
    public sealed class Kept<T> where T : Behaviour
    {
        private readonly List<T> _found = new();
        private int _version = -1;

        public List<T> In(Runtime runtime)
        {
            int version = Version<T>(runtime);
            if (version != _version || _found.Exists(c => c.IsDestroyed))
            {
                _version = version;
                runtime.FindObjectsOfType(_found, includeInactive: true);
            }
            return _found;
        }
    }
}
