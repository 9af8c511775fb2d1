namespace Castaway.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public string DataDir = DefaultDataDir();
    /// <summary>The content folder named on the command line; none means the one beside the program.</summary>
    public string? ContentDir;
    public bool Headless;
    public bool Mute;
    /// <summary>A window run whose every drawn frame is 1/60 s of game time, however long it really took.</summary>
    public bool FixedStep;
    public string? Screenshot;
    public double ScreenshotAt = 1;
    public double? QuitAfter;
    public string? Script;
    /// <summary>Write what one frame draws to this file (see FrameRecorder), for the bare replay.</summary>
    public string? CaptureFrame;
    /// <summary>Game time of the captured frame; unset, the --screenshot-at time when a screenshot is asked, else 1 s.</summary>
    public double? CaptureAt;
    /// <summary>The game time the captured frame is taken at.</summary>
    public double CaptureTime => CaptureAt ?? (Screenshot != null ? ScreenshotAt : 1);
    public bool Help;
    public bool Version;
    /// <summary>Save the icon as a PNG here and exit.</summary>
    public string? WriteIcon;
    /// <summary>Every log line on the terminal too, not only warnings, errors and the closing line.</summary>
    public bool Verbose;
    /// <summary>Build every scene and check every call and named target, without playing; exit 2 on a fault.</summary>
    public bool CheckContent;
    /// <summary>Start straight in this level (0 to 13) instead of at the start-up screen.</summary>
    public int? Level;
    /// <summary>Start in this scene (after the app-wide objects are made) instead of at the start-up screen.</summary>
    public string? Scene;
    public int Mode;
    public int Character;
    public bool ModeGiven, CharacterGiven;
    /// <summary>Play the started level by itself and exit with how it went.</summary>
    public bool Autoplay;
    /// <summary>The settings document of the stand-in ad networks for this run, in place of the bundled one.</summary>
    public string? AdNetworks;
    /// <summary>Where the ad configuration is fetched from this run, in place of the scene's address.</summary>
    public string? AdsConfig;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "castaway");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "castaway");
    }
}
