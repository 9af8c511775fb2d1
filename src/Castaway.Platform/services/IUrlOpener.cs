namespace Castaway.Platform.Services;

/// <summary>
/// Opens a web address in the player's browser. The window supplies the real one; without it the
/// runtime falls back to <see cref="LoggingUrlOpener"/>, so headless runs and tests never launch anything.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the browser; false, with a log line, when it was refused or failed.</summary>
    bool Open(string url);
}
