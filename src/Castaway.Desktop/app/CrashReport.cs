using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>
/// What an error that stops the game leaves behind: the whole error in the log with the version and the
/// scene it happened in, and a line on the terminal that says where the log is.
/// </summary>
public static class CrashReport
{
    private static LogSink? _log;
    private static Func<string>? _scene;
    private static int _reported;

    /// <summary>From now on, errors go to this log as well as the terminal.</summary>
    public static void UseLog(LogSink log) => _log = log;

    /// <summary>Where the scene an error happens in is read from, once a runtime runs.</summary>
    public static void WatchScene(Func<string> activeScene) => _scene = activeScene;

    /// <summary>
    /// Errors on other threads end the process without passing through Main: they are written down too
    /// (the quit saves cannot run from there).
    /// </summary>
    public static void CatchUnhandled()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex, "on a background thread");
        };
    }

    /// <summary>Writes the error down (once a run) and returns the exit status of a run it ended.</summary>
    public static int Report(Exception e, string? where = null)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return 1;
        string scene = "";
        try { scene = _scene?.Invoke() ?? ""; } catch (Exception) { /* the runtime may be half gone */ }
        var at = scene.Length > 0 ? $"in scene \"{scene}\"" : "before any scene";
        var head = $"{AppInfo.NameAndVersion} stopped on an error {(where != null ? where + ", " : "")}{at}";
        if (_log != null)
        {
            _log.FileOnly(LogLevel.Error, $"{head}: {e}");
            LogSink.Say($"castaway: the game stopped on an error: {e.GetType().Name}: {e.Message}");
            LogSink.Say($"castaway: the details are in the log, {_log.FilePath}");
        }
        else LogSink.Say($"castaway: {head}: {e}");
        return 1;
    }

    /// <summary>A fault that stops the start (no content folder): in the log like an error, and said on the terminal.</summary>
    public static int Fault(string message)
    {
        if (_log != null)
        {
            _log.FileOnly(LogLevel.Error, $"{AppInfo.NameAndVersion} cannot start: {message}");
            LogSink.Say($"castaway: {message} (see the log, {_log.FilePath})");
        }
        else LogSink.Say($"castaway: {message}");
        return 1;
    }
}
