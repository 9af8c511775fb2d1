using System.Globalization;
using System.Text.Json;

namespace Castaway.Platform.Services.Ads;

/// <summary>
/// Reads the ad settings document. Nothing in it can stop the game: a file that cannot be read, is too
/// big or does not parse gives the built-in settings as a whole; a member of the wrong type or out of
/// range gives that member's built-in value (or, in a unit, the network's default) and the rest is kept.
/// Every fault is one log line naming the file, the place in it, the fault and the value used instead.
/// </summary>
public sealed class AdNetworkSettingsReader
{
    /// <summary>A settings document is a few kilobytes; anything this big is not one.</summary>
    public const long MaxFileBytes = 256 * 1024;
    /// <summary>
    /// Nesting deeper than this makes the parse throw, so the whole document is dropped. A valid
    /// document needs four levels: root, network, units, unit.
    /// </summary>
    public const int MaxDepth = 16;
    /// <summary>
    /// Counts distinct accepted names per network; refused and repeated names do not use up the
    /// limit.
    /// </summary>
    public const int MaxUnits = 500;
    /// <summary>
    /// A unit name longer than this is refused, whereas a failure message is cut to it.
    /// </summary>
    public const int MaxTextChars = 300;
    /// <summary>Longest wait a document may ask for, in seconds.</summary>
    public const double MaxSeconds = 600;
    /// <summary>Faults logged one by one; the rest are counted in one line.</summary>
    public const int MaxFaultLines = 20;

    /// <summary>
    /// Repeats the defaults of the settings records by hand, so it must change along with them.
    /// </summary>
    private const string WholeFallback = "using the built-in ad settings (every unit fills after 0.5 s, nothing fails, 5 s videos, consent required)";

    private readonly string _file;
    private readonly LogSink _log;
    /// <summary>
    /// Counts faults past the listing limit too; Load needs the full number for its closing line.
    /// </summary>
    private int _faults;

    private AdNetworkSettingsReader(string file, LogSink log) { _file = file; _log = log; }

    internal static AdNetworkSettings Load(string path, LogSink log)
    {
        var reader = new AdNetworkSettingsReader(path, log);
        var settings = reader.ReadFile(path);
        if (reader._faults > MaxFaultLines)
            log.Warning($"{LogText.Outside(path)}: {reader._faults - MaxFaultLines} more fault(s) not listed");
        return settings;
    }

    private AdNetworkSettings ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!FileCap.TryReadAll(path, MaxFileBytes, out bytes)) return Whole("does not exist");
        }
        catch (NotAFileException e) { return Whole($"is {e.Kind}, not a file"); }
        catch (FileTooLargeException) { return Whole($"is more than the {MaxFileBytes} bytes a settings document may have"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Whole($"cannot be read ({e.Message})");
        }
        JsonDocument doc;
        string? unreadable;
        try
        {
            doc = JsonStrings.ParseDocument(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = MaxDepth,
            }, out unreadable);
        }
        catch (JsonException e)
        {
            return Whole($"does not parse at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1} ({FirstSentence(e.Message)})");
        }
        if (unreadable != null) Fault("$", $"has {unreadable}", "the rest is read as usual");
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Whole($"holds {Kind(root)}, not an object");
            var s = new AdNetworkSettings { Source = path };
            foreach (var m in root.EnumerateObject())
            {
                var at = "$." + m.Name;
                switch (m.Name)
                {
                    case "seed": s = s with { Seed = Int(m.Value, at, s.Seed) }; break;
                    case "first": s = s with { First = Network(m.Value, at, "units") }; break;
                    case "second": s = s with { Second = Network(m.Value, at, "placements") }; break;
                    case "consent": s = s with { Consent = Consent(m.Value, at) }; break;
                    default: Fault(at, "is not a setting", "it is ignored"); break;
                }
            }
            return s;
        }
    }

    private AdNetworkSettings Whole(string fault)
    {
        _log.Error($"{LogText.Outside(_file)}: the ad settings document {fault}; {WholeFallback}");
        return AdNetworkSettings.BuiltIn;
    }

    private AdNetworkStandIn Network(JsonElement e, string at, string unitsName)
    {
        var n = new AdNetworkStandIn();
        if (!IsObject(e, at, "the built-in network settings")) return n;
        // The default first, so every named unit starts from it whatever the order in the file.
        if (e.TryGetProperty("default", out var d)) n = n with { Default = Unit(d, at + ".default", n.Default) };
        var units = new Dictionary<string, AdUnitSettings>(StringComparer.Ordinal);
        foreach (var m in e.EnumerateObject())
        {
            var here = at + "." + m.Name;
            switch (m.Name)
            {
                case "initLatency": n = n with { InitLatencySeconds = Seconds(m.Value, here, n.InitLatencySeconds) }; break;
                case "initFailure": n = n with { InitFailure = Message(m.Value, here, n.InitFailure) }; break;
                // Already applied before the loop; without this case it would be reported as an
                // unknown setting.
                case "default": break;
                // The list's name is a parameter, not a constant, so it needs a guarded pattern
                // instead of a plain case label.
                case var u when u == unitsName:
                    if (!IsObject(m.Value, here, "no named " + unitsName)) break;
                    foreach (var unit in m.Value.EnumerateObject())
                    {
                        var unitAt = $"{here}[\"{Clean(unit.Name)}\"]";
                        // This break leaves the loop over units, so one fault covers the whole
                        // remainder.
                        if (units.Count >= MaxUnits) { Fault(unitAt, $"is past the {MaxUnits} a network may list", "it and the rest are ignored"); break; }
                        if (unit.Name.Length == 0 || unit.Name.Length > MaxTextChars || unit.Name.Any(char.IsControl))
                        {
                            Fault(unitAt, "is not a usable identifier (empty, too long or with control characters)", "it is ignored");
                            continue;
                        }
                        if (units.ContainsKey(unit.Name)) Fault(unitAt, "is named more than once", "the last one is kept");
                        // A repeated name is not merged: if the first entry sets latency 2 and the
                        // second only fill, the latency is the network default's again.
                        units[unit.Name] = Unit(unit.Value, unitAt, n.Default);
                    }
                    break;
                default: Fault(here, "is not a setting", "it is ignored"); break;
            }
        }
        return n with { Units = units };
    }

    /// <summary>
    /// Serves both layers: the network's default is read over the built-in unit, and each named
    /// unit over that default. The with-copies leave the shared starting record untouched.
    /// </summary>
    private AdUnitSettings Unit(JsonElement e, string at, AdUnitSettings from)
    {
        var u = from;
        if (!IsObject(e, at, "the network's default")) return u;
        foreach (var m in e.EnumerateObject())
        {
            var here = at + "." + m.Name;
            switch (m.Name)
            {
                case "fill": u = u with { Fill = Fill(m.Value, here, u.Fill) }; break;
                case "latency": u = u with { LatencySeconds = Seconds(m.Value, here, u.LatencySeconds) }; break;
                case "loadFailure": u = u with { LoadFailure = Message(m.Value, here, u.LoadFailure) }; break;
                case "showFailure": u = u with { ShowFailure = Message(m.Value, here, u.ShowFailure) }; break;
                case "video": u = u with { VideoSeconds = Seconds(m.Value, here, u.VideoSeconds) }; break;
                default: Fault(here, "is not a setting", "it is ignored"); break;
            }
        }
        return u;
    }

    /// <summary>
    /// Has no default layer, so each fallback is the built-in value unless the same member was
    /// already set earlier in the object.
    /// </summary>
    private ConsentStandIn Consent(JsonElement e, string at)
    {
        var c = new ConsentStandIn();
        if (!IsObject(e, at, "the built-in consent settings")) return c;
        foreach (var m in e.EnumerateObject())
        {
            var here = at + "." + m.Name;
            switch (m.Name)
            {
                case "required": c = c with { Required = Bool(m.Value, here, c.Required) }; break;
                case "latency": c = c with { LatencySeconds = Seconds(m.Value, here, c.LatencySeconds) }; break;
                case "formAvailable": c = c with { FormAvailable = Bool(m.Value, here, c.FormAvailable) }; break;
                case "updateFailure": c = c with { UpdateFailure = Message(m.Value, here, c.UpdateFailure) }; break;
                case "formLoadFailure": c = c with { FormLoadFailure = Message(m.Value, here, c.FormLoadFailure) }; break;
                default: Fault(here, "is not a setting", "it is ignored"); break;
            }
        }
        return c;
    }

    // ---- values ----

    private bool IsObject(JsonElement e, string at, string instead)
    {
        // Callers must stop on false, because enumerating an element that is not an object throws.
        if (e.ValueKind == JsonValueKind.Object) return true;
        Fault(at, $"is {Kind(e)}, not an object", "using " + instead);
        return false;
    }

    private double Seconds(JsonElement e, string at, double fallback)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. Both 0
        // and the maximum are accepted.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= 0 && v <= MaxSeconds) return v;
        Fault(at, $"is {Kind(e)}, not a number of seconds from 0 to {MaxSeconds:0}", $"using {Num(fallback)} s");
        return fallback;
    }

    private int Int(JsonElement e, string at, int fallback)
    {
        // A fraction such as 1.5 or a value beyond 32 bits such as 3000000000 fails here; negative
        // seeds pass.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)) return v;
        Fault(at, $"is {Kind(e)}, not a whole number", $"using {fallback}");
        return fallback;
    }

    private bool Bool(JsonElement e, string at, bool fallback)
    {
        // Only the JSON literals count; the text "true" is a fault.
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Fault(at, $"is {Kind(e)}, not true or false", $"using {(fallback ? "true" : "false")}");
        return fallback;
    }

    private AdFill Fill(JsonElement e, string at, AdFill fallback)
    {
        // The words are case-sensitive, so "Always" is a fault. The numbers 1 and 0 give the same
        // values as the two words.
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "always") return AdFill.Always;
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "never") return AdFill.Never;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= 0 && v <= 1) return new AdFill(v);
        Fault(at, $"is {Kind(e)}, not \"always\", \"never\" or a share from 0 to 1", $"using {fallback}");
        return fallback;
    }

    /// <summary>A failure message: a string, or null for no failure.</summary>
    private string? Message(JsonElement e, string at, string? fallback)
    {
        // Null differs from leaving the member out: it clears a failure inherited from the
        // network's default, so one unit can work while the others fail.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.String)
        {
            // A text of only blanks or control characters is empty after cleaning and falls
            // through to the fault.
            var text = Clean(e.GetString()!);
            if (text.Length > 0) return text;
        }
        Fault(at, $"is {Kind(e)}, not a message (a text of 1 to {MaxTextChars} characters) or null",
              fallback == null ? "using no failure" : $"using \"{fallback}\"");
        return fallback;
    }

    private void Fault(string at, string fault, string instead)
    {
        // The place is made of the document's own member names: shown escaped and cut, like any text from outside.
        if (++_faults <= MaxFaultLines) _log.Warning($"{LogText.Outside(_file)}: {LogText.Outside(at)} {fault}; {instead}");
    }

    /// <summary>A text fit for one log line: no control characters (a message cannot start a line of its own), cut to length.</summary>
    internal static string Clean(string text)
    {
        // Control characters become spaces before the trim, so a leading line break disappears and
        // "no\nfill" reads "no fill".
        var chars = text.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        var s = new string(chars).Trim();
        return s.Length <= MaxTextChars ? s : s[..MaxTextChars];
    }

    /// <summary>
    /// Describes the offending value inside a fault. Texts and numbers are limited to 40 characters
    /// to keep log lines short, and a number is shown as the document wrote it.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => e.GetString()!.Length > 40 ? "a long text" : $"the text \"{Clean(e.GetString()!)}\"",
        JsonValueKind.Number => "the number " + (e.GetRawText().Length > 40 ? e.GetRawText()[..40] + "…" : e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language: 0.5 prints as
    /// "0.5".
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        // The parser's message goes on to repeat the position after its first sentence. Searching
        // for a dot plus space leaves a number like 0.5 whole; without a match the full message is
        // kept.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}
