using System.Text.Json;

namespace Castaway.Game;

// The kinds of stored member and the member reader; the tables of members are in ProgressDocuments.cs.
public static partial class ProgressDocuments
{
    /// <summary>
    /// One stored member of a record: its name in the document, how it is written, and how it is read
    /// back (none: written, never read). A member read last is read after the others, whatever its
    /// place in the document, so what it finds wrong is named after theirs.
    /// </summary>
    private sealed record Member<T>(string Name, Action<Utf8JsonWriter, T> Write, Action<MemberReader, T>? Read, bool ReadLast = false);

    /// <summary>The members as they are read: those that are read, in order, the ones read last at the end.</summary>
    private static Member<T>[] ReadingOrder<T>(Member<T>[] members) =>
        members.Where(m => m.Read != null).OrderBy(m => m.ReadLast).ToArray();

    private static void WriteMembers<T>(Utf8JsonWriter w, T record, Member<T>[] members)
    {
        foreach (var member in members) member.Write(w, record);
    }

    /// <summary>
    /// The kinds of stored member, for the tables of a record of type <typeparamref name="T"/>: each
    /// writes its value under its name and reads it back by the <see cref="MemberReader"/>'s rules.
    /// </summary>
    private abstract class MemberKinds<T>
    {
        /// <summary>A whole number; missing, 0.</summary>
        protected static Member<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
            new(name, (w, d) => w.WriteNumber(name, get(d)), (r, d) => set(d, r.Int(name, get(d))));

        /// <summary>A level counter: a whole number kept within 0 to <see cref="GameData.LevelCount"/>, one outside named and clamped.</summary>
        protected static Member<T> Counter(string name, Func<T, int> get, Action<T, int> set) =>
            new(name, (w, d) => w.WriteNumber(name, get(d)), (r, d) => set(d, ProgressDocuments.Counter(r, name, get(d))));

        /// <summary>A switch; missing, false.</summary>
        protected static Member<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
            new(name, (w, d) => w.WriteBoolean(name, get(d)), (r, d) => set(d, r.Bool(name, get(d))));

        /// <summary>A switch that reads false when it is missing and also when it does not read, whatever the record held.</summary>
        protected static Member<T> BoolOrFalse(string name, Func<T, bool> get, Action<T, bool> set) =>
            new(name, (w, d) => w.WriteBoolean(name, get(d)), (r, d) => set(d, r.Bool(name, false)));

        /// <summary>A text, or nothing (written as null); missing, nothing.</summary>
        protected static Member<T> Text(string name, Func<T, string?> get, Action<T, string?> set) =>
            new(name, (w, d) =>
            {
                if (get(d) is not { } text) w.WriteNull(name);
                else w.WriteString(name, text);
            }, (r, d) => set(d, r.Str(name, get(d))));

        /// <summary>A list of switches, or nothing (written as null); missing, the record's list stays as it was.</summary>
        protected static Member<T> Flags(string name, Func<T, bool[]?> get, Action<T, bool[]?> set) =>
            new(name, (w, d) =>
            {
                if (get(d) is not { } flags) w.WriteNull(name);
                else
                {
                    w.WriteStartArray(name);
                    foreach (var b in flags) w.WriteBooleanValue(b);
                    w.WriteEndArray();
                }
            }, (r, d) => set(d, r.Flags(name, get(d))));

        /// <summary>
        /// A list of objects, each with the members of <paramref name="entry"/>. It is read into the
        /// record's own list entry by entry, an entry beyond its end added new, an entry that is not an
        /// object passed over and named; entries the document lacks stay as they are. Read last.
        /// </summary>
        protected static Member<T> Objects<TEntry>(string name, Func<T, List<TEntry>> get, Member<TEntry>[] entry) where TEntry : new()
        {
            var reading = ReadingOrder(entry);
            return new(name, (w, d) =>
            {
                w.WriteStartArray(name);
                foreach (var e in get(d))
                {
                    w.WriteStartObject();
                    WriteMembers(w, e, entry);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }, (r, d) =>
            {
                if (r.List(name) is not { } items) return;
                var list = get(d);
                for (int i = 0; i < items.Count; i++)
                {
                    var e = items[i];
                    if (e.ValueKind != JsonValueKind.Object)
                    {
                        r.Problems.Add($"\"{name}\" entry {i} is not an object");
                        continue;
                    }
                    if (i >= list.Count) list.Add(new TEntry());
                    var entryReader = new MemberReader(e, r.Problems, $"{name}[{i}].");
                    foreach (var member in reading) member.Read!(entryReader, list[i]);
                }
            }, ReadLast: true);
        }

        /// <summary>A text that is written and never read: the record's own name.</summary>
        protected static Member<T> WrittenText(string name, Func<T, string> get) =>
            new(name, (w, d) => w.WriteString(name, get(d)), null);

        /// <summary>A whole number that is written and never read: the record's flag word.</summary>
        protected static Member<T> WrittenNumber(string name, Func<T, int> get) =>
            new(name, (w, d) => w.WriteNumber(name, get(d)), null);
    }

    /// <summary>
    /// Reads the members of one object by name. A missing (or null) member gives the kind's empty
    /// value; one of the wrong kind gives the field's current value and a line in the problems.
    /// </summary>
    private readonly struct MemberReader
    {
        private readonly JsonElement _o;
        private readonly string _prefix;
        public readonly List<string> Problems;

        public MemberReader(JsonElement o, List<string> problems, string prefix = "")
        {
            _o = o;
            Problems = problems;
            _prefix = prefix;
        }

        private bool Has(string name, out JsonElement v) =>
            _o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

        private void Report(string name, string want) => Problems.Add($"\"{_prefix}{name}\" is not {want}; not used");

        private T Keep<T>(string name, string want, T current)
        {
            Report(name, want);
            return current;
        }

        public int Int(string name, int current)
        {
            if (!Has(name, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (v.TryGetInt32(out var i)) return i;
                // 1200.0 is a whole number another writer spelt with a fraction.
                if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
            return Keep(name, "a whole number from -2147483648 to 2147483647", current);
        }

        public bool Bool(string name, bool current)
        {
            if (!Has(name, out var v)) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Keep(name, "true or false", current),
            };
        }

        public string? Str(string name, string? current)
        {
            if (!Has(name, out var v)) return null;
            // Every string of the document decodes: what did not was read with U+FFFD.
            return v.ValueKind == JsonValueKind.String ? v.GetString() : Keep(name, "a text", current);
        }

        public List<JsonElement>? List(string name)
        {
            if (!Has(name, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToList();
            Report(name, "a list");
            return null;
        }

        /// <summary>A list of true/false; an entry of another kind keeps that entry as it was (false when new).</summary>
        public bool[]? Flags(string name, bool[]? current)
        {
            if (List(name) is not { } items) return current;
            var flags = new bool[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                flags[i] = items[i].ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => Keep($"{name}[{i}]", "true or false", current != null && i < current.Length && current[i]),
                };
            }
            return flags;
        }
    }
}
