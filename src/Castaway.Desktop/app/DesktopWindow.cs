using Castaway.Platform;
using Castaway.Platform.Services;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// The game's window: opened where it fits or where it was left, fullscreen on request, and its size,
/// place and fullscreen state kept in the preference store for the next start.
/// </summary>
public sealed class DesktopWindow : IGameWindow
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullscreenKey = "WindowFullscreen";
    /// <summary>A move or resize is written once it has held this long, not at every step of a drag.</summary>
    private const double SettleSeconds = 0.5;

    private readonly PreferenceStore _prefs;
    private readonly LogSink _log;
    private Box _windowed;
    private (Box windowed, bool fullscreen) _seen, _saved;
    private double _seenAt;

    private DesktopWindow(PreferenceStore prefs, LogSink log)
    {
        _prefs = prefs;
        _log = log;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Places the (still hidden) window from the store or to fit its monitor, and shows it.</summary>
    public static DesktopWindow Open(PreferenceStore prefs, LogSink log)
    {
        var window = new DesktopWindow(prefs, log);
        var monitors = Monitors();
        var works = monitors.Select(m => m.work).ToList();
        int? x = window.Stored(XKey), y = window.Stored(YKey), w = window.Stored(WidthKey), h = window.Stored(HeightKey);
        var place = w == null && h == null && x == null && y == null ? WindowPlacement.Fit(works[0]) : WindowPlacement.Restore(works, x, y, w, h);
        var (minW, minH) = WindowPlacement.MinSize(works.OrderByDescending(a => a.Overlap(place)).First());
        Raylib.SetWindowMinSize(minW, minH);
        Apply(place);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Some window managers move a window as they map it: put it back where it was meant to be.
        Apply(place);
        window._windowed = place;
        window._saved = (
            new Box(x ?? int.MinValue, y ?? int.MinValue, w ?? int.MinValue, h ?? int.MinValue),
            window.StoredFullscreen());
        var screen = monitors.OrderByDescending(m => m.full.Overlap(place)).First().full;
        log.Info($"window {place} on a {screen.W}x{screen.H} screen");
        if (window._saved.fullscreen) window.SetFullscreen(true);
        window._seen = (window._windowed, window.Fullscreen);
        return window;
    }

    /// <summary>Each monitor's whole area and the part of it windows may use, the main monitor first.</summary>
    private static List<(Box full, Box work)> Monitors()
    {
        var list = new List<(Box, Box)>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var full = new Box((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (full.W <= 0 || full.H <= 0) continue;
            var work = RaylibGlfw.WorkArea(i) is { } a && a.Overlap(full) > 0 ? a : full;
            list.Add((full, work));
        }
        if (list.Count == 0)
        {
            // No monitor reported: the size the window opened at is all we know.
            var only = new Box(0, 0, Math.Max(Raylib.GetScreenWidth(), WindowPlacement.MinWidth), Math.Max(Raylib.GetScreenHeight(), WindowPlacement.MinHeight));
            list.Add((only, only));
        }
        return list;
    }

    /// <summary>A stored whole number, or null (and a line in the log) when the store holds something else.</summary>
    private int? Stored(string key)
    {
        if (!_prefs.HasKey(key)) return null;
        const int NotANumber = int.MinValue;
        int v = _prefs.GetInt(key, NotANumber);
        if (v != NotANumber) return v;
        _log.Warning($"the stored {key} is not a whole number; it is left out");
        return null;
    }

    /// <summary>
    /// The stored fullscreen switch: 1 on, 0 (or none) off. Anything else is said once and the window
    /// opens windowed, and 0 is written back at once, so the next start finds what this one used.
    /// </summary>
    private bool StoredFullscreen()
    {
        if (!_prefs.HasKey(FullscreenKey)) return false;
        const int NotANumber = int.MinValue;
        int v = _prefs.GetInt(FullscreenKey, NotANumber);
        if (v is 0 or 1) return v == 1;
        // Said by its kind, so nothing of the stored text itself reaches the log.
        var shown = v != NotANumber ? v.ToString() : (_prefs.GetJson(FullscreenKey)?.TrimStart() ?? "\"") switch
        {
            ['t', ..] => "true",
            ['f', ..] => "false",
            ['n', ..] => "null",
            ['[', ..] => "a list",
            ['{', ..] => "an object",
            ['"', ..] => "a text",
            _ => "a number that is not whole",
        };
        _log.Warning($"the stored {FullscreenKey} is {shown}, neither 0 nor 1; the window opens windowed and 0 is stored in its place");
        _prefs.PutInt(FullscreenKey, 0);
        _prefs.Save();
        return false;
    }

    private static void Apply(Box place)
    {
        Raylib.SetWindowSize(place.W, place.H);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    private static Box Current()
    {
        var p = Raylib.GetWindowPosition();
        return new Box((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        if (on)
        {
            if (!Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized()) _windowed = Current();
            var screen = Monitors().OrderByDescending(m => m.full.Overlap(_windowed)).First().full;
            // Borderless over the whole monitor: no video mode change, and the desktop stays a click away.
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Apply(screen);
            _log.Info($"fullscreen on, {screen}");
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Apply(_windowed);
            _log.Info($"fullscreen off, back to {_windowed}");
        }
        Fullscreen = on;
    }

    /// <summary>Once a frame: follows the window as the player moves and resizes it, and writes it down once it settles.</summary>
    public void Update()
    {
        if (!Fullscreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized()) _windowed = Current();
        var now = (_windowed, Fullscreen);
        double time = Raylib.GetTime();
        if (now != _seen) { _seen = now; _seenAt = time; }
        else if (now != _saved && time - _seenAt >= SettleSeconds) Save();
    }

    /// <summary>Writes what changed since the last write; at quit and once a change has settled.</summary>
    public void Save()
    {
        var (w, full) = (_windowed, Fullscreen);
        bool changed = false;
        void Put(string key, int value, bool differs)
        {
            if (!differs) return;
            _prefs.PutInt(key, value);
            changed = true;
        }
        Put(WidthKey, w.W, w.W != _saved.windowed.W);
        Put(HeightKey, w.H, w.H != _saved.windowed.H);
        Put(XKey, w.X, w.X != _saved.windowed.X);
        Put(YKey, w.Y, w.Y != _saved.windowed.Y);
        Put(FullscreenKey, full ? 1 : 0, full != _saved.fullscreen || !_prefs.HasKey(FullscreenKey));
        // One write for the lot: a window dragged to a new place changes two values, a resize two more.
        if (changed) _prefs.Save();
        _saved = (w, full);
    }
}
