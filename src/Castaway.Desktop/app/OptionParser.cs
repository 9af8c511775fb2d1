/*
 * Reads the command line into an Options object and writes the help text, both from one table of
 * options. Parse looks each argument up in the table, takes its value if it needs one, and lets
 * the row's Apply convert and store it; rules between options are checked once the whole line is
 * read. Whatever is refused ends as an OptionException with a message for the user. Usage walks
 * the same rows and lays them out with Wrap, so a new row shows up in the help by itself.
 */
using System.Globalization;
using System.Text;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>
/// Turns the command line into <see cref="Options"/>. Each option is one row of the table: a name,
/// the value it takes (if any), a line of help and what it sets, so a new option is one new row.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// Value is the placeholder shown in help and errors, such as DIR, and null marks a flag. Apply
    /// gets an empty string for a flag, and may throw OptionException when the text does not
    /// convert.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<Options, string> Apply);

    /// <summary>
    /// Rows appear in the help in this order. Names include their dashes and are repeated as text
    /// in the Seconds and Whole calls and in Parse, so a rename must reach those places too. File
    /// and folder values become full paths here, against the folder that is current while parsing.
    /// </summary>
    private static readonly Option[] Table =
    {
        new("--data-dir", "DIR", "where the progress, settings and log are kept (default $XDG_DATA_HOME/castaway or ~/.local/share/castaway)",
            (o, v) => o.DataDir = Path.GetFullPath(v)),
        new("--content-dir", "DIR", "the game's content (scenes, templates, sounds, fonts) from this folder, not the content folder beside the program",
            (o, v) => o.ContentDir = Path.GetFullPath(v)),
        new("--headless", null, "no window and no sound; game time runs 1/60 s a frame as fast as the machine can",
            (o, _) => o.Headless = true),
        new("--fixed-step", null, "with a window: every drawn frame is 1/60 s of game time however long it took, as --headless runs, so --quit-after, --screenshot-at, script waits and the ad networks count frames, not wall seconds (sound and the ad configuration fetch still run in real time)",
            (o, _) => o.FixedStep = true),
        new("--mute", null, "no sound", (o, _) => o.Mute = true),
        new("--screenshot", "FILE", "save a PNG of the window at --screenshot-at",
            (o, v) => o.Screenshot = Path.GetFullPath(v)),
        new("--screenshot-at", "SECONDS", "game time of the --screenshot picture (default 1)",
            (o, v) => o.ScreenshotAt = Seconds("--screenshot-at", v)),
        new("--capture-frame", "FILE", "write everything one frame draws (meshes, shaders, uniforms, interface) for bench/Castaway.Replay",
            (o, v) => o.CaptureFrame = Path.GetFullPath(v)),
        new("--capture-at", "SECONDS", "game time of the --capture-frame frame (default --screenshot-at with --screenshot, else 1)",
            (o, v) => o.CaptureAt = Seconds("--capture-at", v)),
        new("--quit-after", "SECONDS", "quit cleanly (saving as on a normal quit) after this much game time",
            (o, v) => o.QuitAfter = Seconds("--quit-after", v)),
        new("--script", "FILE", "run input steps from a file: wait S, wait-scene NAME [S] (until that scene is the active one; fails after S game seconds, default 30), click TARGET, type TEXT, key NAME, screenshot FILE, focus in|out, quit, crash (an error inside the next frame, to see what a crash leaves)",
            (o, v) => o.Script = Path.GetFullPath(v)),
        new("--level", "N", "start straight in level N (0 to 13), skipping the menus",
            (o, v) => o.Level = Whole("--level", v, 0, 13)),
        new("--scene", "NAME", "start in the named scene of content/scenes (after the app-wide objects are made)",
            (o, v) => o.Scene = v),
        new("--mode", "M", "with --level: 0 campaign (default), 1 night",
            (o, v) => { o.Mode = Whole("--mode", v, 0, 1); o.ModeGiven = true; }),
        new("--character", "C", "with --level: the character to play, 0 (default) to 2",
            (o, v) => { o.Character = Whole("--character", v, 0, 2); o.CharacterGiven = true; }),
        new("--autoplay", null, "with --level: play the level by itself, print how it went, exit 0 when completed; with --quit-after, go on to that time",
            (o, _) => o.Autoplay = true),
        new("--ad-networks", "FILE", "how the stand-in ad networks behave this run (fill, latency, failures; default content/ads/networks.json)",
            (o, v) => o.AdNetworks = Path.GetFullPath(v)),
        new("--ads-config", "URL", "fetch the ad configuration from this http, https or file address (default the bundled content/ads/remote-config.json)",
            (o, v) => o.AdsConfig = CastawayAddress("--ads-config", v)),
        new("--check-content", null, "build every scene without playing it, bind every button and event call, and check the targets the playthrough clicks (and the targets and scenes of a --script); list each fault, exit 2 if any",
            (o, _) => o.CheckContent = true),
        new("--write-icon", "FILE", "save the game's icon as a PNG (for a desktop entry) and exit",
            (o, v) => o.WriteIcon = Path.GetFullPath(v)),
        new("--verbose", null, "every log line on the terminal too, not only the warnings, the errors and the closing line",
            (o, _) => o.Verbose = true),
        new("--version", null, "print the game's version", (o, _) => o.Version = true),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    };

    /// <summary>
    /// Stops at the first error. A repeated option is applied again, so its last value stays.
    /// --help and --version only set a flag, and the rest of the line is still read and checked.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        // ScreenshotAt starts at 1 rather than null, so Options alone can't tell whether the time
        // was given; CaptureAt is nullable and needs no such flag.
        bool screenshotAtGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first equals sign splits: "--scene=a=b" gives the name "--scene" and the
            // value "a=b". "--scene=" gives an empty value, not null, and is refused below.
            if (arg.StartsWith("--") && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            if (arg == "-h") arg = "--help";
            // The match is exact and case-sensitive, which is why -h is rewritten first.
            var option = Array.Find(Table, o => o.Name == arg) ?? throw new OptionException(Unknown(arg));
            string value = "";
            if (option.Value != null)
            {
                // An inline value wins; otherwise the next argument is consumed by moving i on, so
                // the loop does not read it again as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new OptionException($"{option.Name} needs a value ({option.Value})");
                if (value.Length == 0) throw new OptionException($"{option.Name} needs a value ({option.Value})");
                // "--data-dir --headless" is an option left without its value, not a folder named "--headless".
                if (LooksLikeOption(value))
                    throw new OptionException($"{option.Name} needs a value ({option.Value}), not the option \"{Shown(value)}\"" +
                                              " (a name that starts with a dash can be written ./NAME)");
            }
            else if (inline != null) throw new OptionException($"{option.Name} takes no value");
            // Conversion and range checks happen inside Apply, so a bad number is reported from
            // here.
            option.Apply(options, value);
            if (option.Name == "--screenshot-at") screenshotAtGiven = true;
        }
        // These checks wait until the loop is over, so that the order of the options on the line
        // does not matter.
        if (screenshotAtGiven && options.Screenshot == null) throw new OptionException("--screenshot-at needs --screenshot FILE");
        if (options.CaptureAt != null && options.CaptureFrame == null) throw new OptionException("--capture-at needs --capture-frame FILE");
        if (options.Scene != null && options.Level != null) throw new OptionException("--scene and --level cannot be used together");
        // Mode and Character are plain numbers where 0 is a valid choice, so the Given flags tell
        // "--mode 0" from no --mode at all; without --level even that is refused.
        if (options.Level == null)
        {
            if (options.ModeGiven) throw new OptionException("--mode needs --level");
            if (options.CharacterGiven) throw new OptionException("--character needs --level");
            if (options.Autoplay) throw new OptionException("--autoplay needs --level");
        }
        return options;
    }

    /// <summary>A dash and a letter, or two dashes: an option's spelling (a negative number is not one).</summary>
    private static bool LooksLikeOption(string value) =>
        value.Length >= 2 && value[0] == '-' && (value[1] == '-' || char.IsLetter(value[1]));

    /// <summary>What is said of an argument that is no option, with the option it most likely meant.</summary>
    private static string Unknown(string arg)
    {
        // Without a dash it is a stray word, so no option name is suggested.
        if (!arg.StartsWith('-')) return $"unexpected argument \"{Shown(arg)}\"";
        // Both sides carry their dashes, and Parse has already cut off any "=value". With no near
        // name the message ends without a suggestion.
        var near = Spelling.Nearest(arg, Table.Select(o => o.Name));
        return $"unknown option {Shown(arg)}" + (near != null ? $" (did you mean {near}?)" : "");
    }

    /// <summary>
    /// WhyRefused gives a reason or null; on null the address is kept exactly as typed.
    /// </summary>
    private static string CastawayAddress(string option, string value) =>
        Castaway.Platform.Services.RemoteDocumentFetcher.WhyRefused(value) is { } why
            ? throw new OptionException($"{option}: {why}")
            : value;

    /// <summary>The longest time an option or a script step may name: a day.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>A number of seconds from 0 to a day, or null.</summary>
    public static double? ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0 && s <= MaxSeconds
            ? s : null;

    /// <summary>
    /// The name only serves the message. Text that is no number, a negative and anything above
    /// 86400 all come back null from ParseSeconds and share this one error.
    /// </summary>
    private static double Seconds(string name, string text) =>
        ParseSeconds(text) ?? throw new OptionException($"{name} wants a number of seconds from 0 to {MaxSeconds:0} (a day), not \"{Shown(text)}\"");

    /// <summary>A value as an error message shows it: a long one is cut.</summary>
    public static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// Both ends are included: for --level, 13 passes and 14 is refused. A number too big for an
    /// int fails to parse and gets the same message.
    /// </summary>
    private static int Whole(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new OptionException($"{name} wants a whole number from {min} to {max}, not \"{Shown(text)}\"");
        return n;
    }

    /// <summary>The width the help is wrapped to: a terminal's usual 80 columns.</summary>
    public const int HelpWidth = 80;
    /// <summary>
    /// The column where help text starts, leaving 52 of the 80 columns for it.
    /// </summary>
    private const int HelpIndent = 28;

    public static string Usage()
    {
        var sb = new StringBuilder("usage: castaway [options]\n\noptions:\n");
        foreach (var o in Table)
        {
            // "  --data-dir DIR" is 16 characters and is padded to 28. The limit of 26 for sharing
            // a line keeps at least two spaces before the help.
            var left = "  " + (o.Value == null ? o.Name : $"{o.Name} {o.Value}");
            // A long name takes its own line, and its help starts on the next.
            if (left.Length >= HelpIndent - 1) sb.Append(left).Append('\n').Append(Wrap(o.Help, HelpIndent, 0));
            else sb.Append(left.PadRight(HelpIndent)).Append(Wrap(o.Help, HelpIndent, HelpIndent));
        }
        // This text is written by hand, so a change to the exit statuses has to be made here as
        // well.
        sb.Append('\n').Append(Wrap("exit status: 0 when the run ended normally; 1 when a script click found nothing, a script " +
            "wait-scene timed out, a screenshot could not be saved, an autoplayed level was not completed or the game " +
            "stopped on an error; 2 for a bad command line or script, no display for the window, or a data folder another " +
            "running copy uses; 130 or 143 after Ctrl+C or a stop request (saved first).", 0, 0));
        return sb.ToString();
    }

    /// <summary>
    /// The text in lines of at most <see cref="HelpWidth"/> columns, broken between words, each line indented by
    /// <paramref name="indent"/>; <paramref name="column"/> is where the first line already stands.
    /// </summary>
    public static string Wrap(string text, int indent, int column)
    {
        var sb = new StringBuilder();
        // Pads only what is missing: from column 0 with indent 28 it adds 28 spaces, while a
        // caller already at 28 gets none.
        if (column < indent) { sb.Append(' ', indent - column); column = indent; }
        bool lineEmpty = true;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The 1 is the space before the word. At column 75 a four-letter word ends exactly at
            // 80 and stays; a five-letter one moves down. A word too long for any line is still
            // written on an empty one and runs over the width.
            if (!lineEmpty && column + 1 + word.Length > HelpWidth)
            {
                sb.Append('\n').Append(' ', indent);
                column = indent;
                lineEmpty = true;
            }
            if (!lineEmpty) { sb.Append(' '); column++; }
            sb.Append(word);
            column += word.Length;
            lineEmpty = false;
        }
        // The result ends with a line break, even for empty text, so callers can append the next
        // entry directly.
        return sb.Append('\n').ToString();
    }
}
