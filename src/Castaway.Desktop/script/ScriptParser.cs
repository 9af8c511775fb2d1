using System.Globalization;
using System.Text;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>Reads an input script: one step a line, blank lines and # comments allowed.</summary>
public static class ScriptParser
{
    /// <summary>The most a script file may hold.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape, ["return"] = Key.Enter, ["shift"] = Key.LeftShift, ["ctrl"] = Key.LeftControl,
        ["control"] = Key.LeftControl, ["del"] = Key.Delete,
    };

    public static List<ScriptStep> ParseFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!FileCap.TryReadAll(path, MaxScriptBytes, out bytes)) throw new ScriptException($"{path}: no such script");
        }
        catch (NotAFileException e) { throw new ScriptException($"{path}: the script is {e.Kind}, not a file"); }
        catch (FileTooLargeException) { throw new ScriptException($"{path}: a script may hold at most {MaxScriptBytes / 1024} KB"); }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return Parse(lines, path);
    }

    public static List<ScriptStep> Parse(IReadOnlyList<string> lines, string file)
    {
        var steps = new List<ScriptStep>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int n = i + 1;
            int space = line.IndexOfAny(new[] { ' ', '\t' });
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            // "type" keeps its spaces; everything else is one word.
            var arg = space < 0 ? "" : line[(space + 1)..];
            if (verb != "type") arg = arg.Trim();
            steps.Add(verb switch
            {
                "wait" => new ScriptStep(ScriptAction.Wait, arg, n) { Seconds = Seconds(arg, file, n, verb) },
                "wait-scene" => WaitScene(arg, file, n),
                "click" when arg.Length > 0 => new ScriptStep(ScriptAction.Click, arg, n),
                "type" when arg.Length > 0 => new ScriptStep(ScriptAction.Type, arg, n),
                "key" => new ScriptStep(ScriptAction.Key, arg, n) { Key = ParseKey(arg) ?? throw new ScriptException($"{file}:{n}: unknown key \"{OptionParser.Shown(arg)}\"") },
                // A pad button pressed for a frame, by its place: south, east, west, north, start, leftshoulder...
                "pad" => new ScriptStep(ScriptAction.Pad, arg, n)
                {
                    PadButton = Enum.TryParse<PadButton>(arg, ignoreCase: true, out var b) && !int.TryParse(arg, out _) ? b
                        : throw new ScriptException($"{file}:{n}: unknown pad button \"{OptionParser.Shown(arg)}\""),
                },
                "screenshot" when arg.Length > 0 => new ScriptStep(ScriptAction.Screenshot, Path.GetFullPath(arg), n),
                "quit" when arg.Length == 0 => new ScriptStep(ScriptAction.Quit, "", n),
                // An error inside the next frame: what a crash of the game leaves behind, on purpose.
                "crash" when arg.Length == 0 => new ScriptStep(ScriptAction.Crash, "", n),
                // The window losing or getting back the focus, as when the player switches away and back.
                "focus" when arg is "in" or "out" => new ScriptStep(ScriptAction.Focus, arg, n),
                "focus" => throw new ScriptException($"{file}:{n}: focus wants in or out, not \"{OptionParser.Shown(arg)}\""),
                // The window minimised and brought back, as the window host reports it.
                "minimise" when arg is "on" or "off" => new ScriptStep(ScriptAction.Minimise, arg, n),
                "minimise" => throw new ScriptException($"{file}:{n}: minimise wants on or off, not \"{OptionParser.Shown(arg)}\""),
                "click" or "type" or "screenshot" => throw new ScriptException($"{file}:{n}: {verb} needs an argument"),
                "quit" or "crash" => throw new ScriptException($"{file}:{n}: {verb} takes no argument"),
                _ => throw new ScriptException($"{file}:{n}: unknown step \"{OptionParser.Shown(verb)}\" (wait, wait-scene, click, type, key, pad, screenshot, focus, minimise, quit, crash)"),
            });
        }
        return steps;
    }

    /// <summary>How long a wait-scene waits at most when its line does not say.</summary>
    public const double DefaultSceneTimeout = 30;

    private static double Seconds(string text, string file, int line, string verb) =>
        OptionParser.ParseSeconds(text) ?? throw new ScriptException($"{file}:{line}: {verb} wants seconds from 0 to {OptionParser.MaxSeconds:0} (a day), not \"{OptionParser.Shown(text)}\"");

    /// <summary>"wait-scene NAME [SECONDS]": a scene name, then at most the longest wait.</summary>
    private static ScriptStep WaitScene(string arg, string file, int line)
    {
        // Splitting on blanks means a scene name cannot hold a space: in "wait-scene Old Beach",
        // "Beach" is read as the seconds.
        var words = arg.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw new ScriptException($"{file}:{line}: wait-scene needs a scene name");
        if (words.Length > 2) throw new ScriptException($"{file}:{line}: wait-scene wants a scene name and at most a number of seconds, not \"{OptionParser.Shown(arg)}\"");
        return new ScriptStep(ScriptAction.WaitScene, words[0], line)
        {
            Seconds = words.Length == 2 ? Seconds(words[1], file, line, "wait-scene") : DefaultSceneTimeout,
        };
    }

    /// <summary>
    /// Tries the aliases, then a single digit, then the Key names in any case; null means no match,
    /// which Parse reports with the line.
    /// </summary>
    public static Key? ParseKey(string name)
    {
        if (name.Length == 0) return null;
        if (Aliases.TryGetValue(name, out var k)) return k;
        // "7" gives Alpha0 + 7, which relies on the digit keys being consecutive in Key.
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        // Enum.TryParse also takes bare numbers, so without the int check "13" would pass as a key
        // value.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out k) && k != Key.None && !int.TryParse(name, out _)) return k;
        return null;
    }
}
