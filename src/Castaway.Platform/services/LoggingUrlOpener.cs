namespace Castaway.Platform.Services;

/// <summary>The opener of a run without a browser: writes down what would have been opened.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly LogSink _log;

    public LoggingUrlOpener(LogSink log) { _log = log; }

    public bool Open(string url)
    {
        var why = WebAddress.WhyNotOpenable(url);
        if (why != null)
        {
            _log.Warning($"Not opening \"{LogText.Outside(url)}\": {why}");
            return false;
        }
        _log.Info($"Would open {LogText.Outside(url)} (no browser in this run)");
        return true;
    }
}
