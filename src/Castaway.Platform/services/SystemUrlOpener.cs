using System.ComponentModel;
using System.Diagnostics;

namespace Castaway.Platform.Services;

/// <summary>
/// Opens web addresses with the desktop's own opener (xdg-open). The address goes over as one
/// argument, never through a shell, and only http and https addresses go at all.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly LogSink _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    /// <param name="start">Starts the process; tests pass their own to see what would run.</param>
    public SystemUrlOpener(LogSink log, Func<ProcessStartInfo, Process?>? start = null)
    {
        _log = log;
        _start = start ?? Process.Start;
    }

    public static ProcessStartInfo StartInfo(string url) => new()
    {
        FileName = "xdg-open",
        ArgumentList = { url },
        UseShellExecute = false,
    };

    public bool Open(string url)
    {
        var why = WebAddress.WhyNotOpenable(url);
        if (why != null)
        {
            _log.Warning($"Not opening \"{LogText.Outside(url)}\": {why}");
            return false;
        }
        try
        {
            // Not waited for: the browser lives on its own; the handle is not needed.
            using var process = _start(StartInfo(url));
            _log.Info($"Opened {LogText.Outside(url)}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open {LogText.Outside(url)}: {e.Message}");
            return false;
        }
    }
}
