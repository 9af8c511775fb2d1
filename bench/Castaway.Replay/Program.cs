/*
 * Parses the arguments, checks the capture's format mark, opens a window of the captured size and
 * draws the loaded frame a set number of times. Each pass runs the draw list in two parts, split
 * at InterfaceStart, and the stopwatch ticks of both parts and of EndDrawing are summed
 * separately. The averages are printed once the loop ends. Exit status is 2 for bad arguments, an
 * unusable file or no window, and 1 when the screenshot cannot be saved.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Castaway.Replay;

/// <summary>
/// Draws a frame the game captured (castaway --capture-frame FILE) again and again with bare raylib calls,
/// and says how long a frame took, in the form of the game's own closing line, so the game's frame can be
/// set against the least the same pictures can cost.
/// </summary>
public static unsafe class Program
{
    private const string Usage = "usage: castaway-replay FILE [--frames N] [--screenshot PNG]";

    public static int Main(string[] args)
    {
        string? file = null, screenshot = null;
        int frames = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None takes bare digits only, so "+5" or "-5" does not match. A
                // missing or bad count falls through to the default case, where the leading dash
                // ends the run with the usage line; the zero a failed parse leaves in frames is
                // therefore never used.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    // A second file name is refused as well as an unknown option.
                    if (file != null || args[i].StartsWith('-')) { Console.Error.WriteLine(Usage); return 2; }
                    file = args[i];
                    break;
            }
        }
        if (file == null) { Console.Error.WriteLine(Usage); return 2; }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine($"castaway-replay: {file} could not be read: {e.Message}");
            return 2;
        }
        var root = doc.RootElement;
        if (!root.TryGetProperty("format", out var format) || format.GetString() != Frame.Format)
        {
            Console.Error.WriteLine($"castaway-replay: {file} is not a captured frame (\"{Frame.Format}\")");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), "Castaway replay");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("castaway-replay: the window could not be opened (is the display working?)");
            return 2;
        }
        // Zero lifts raylib's frame cap, so EndDrawing adds no wait of its own to the present
        // time.
        Raylib.SetTargetFPS(0);
        var frame = Frame.Load(root);
        long world = 0, ui = 0, present = 0;
        var start = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            frame.Run(0, frame.InterfaceStart);
            // BeginDrawing falls before this reading, so its cost counts as world time.
            long t1 = Stopwatch.GetTimestamp();
            frame.Run(frame.InterfaceStart, frame.Count);
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            world += t1 - t0; ui += t2 - t1; present += t3 - t2;
        }
        // Taken before the screenshot, so reading back and saving the picture do not count.
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (screenshot != null)
        {
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
            if (!ok) { Console.Error.WriteLine($"castaway-replay: screenshot {screenshot} could not be saved"); return 1; }
        }
        // Turns summed ticks into mean milliseconds a frame: at 10,000,000 ticks a second,
        // 30,000,000 ticks over 300 frames are 3000 ms, or 10 ms each.
        double Ms(long sum) => sum * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames in {wall:0.0} s ({frames / wall:0} a second); a frame: game 0.0 ms, world {Ms(world):0.0} ms, interface {Ms(ui):0.0} ms, present {Ms(present):0.0} ms"));
        frame.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
