using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Makes a runtime that runs this game, for the window, the headless run and the tests alike.</summary>
public static class GameBoot
{
    /// <summary>The scene the application opens with: the title art and the start-up bar.</summary>
    public const string FirstScene = "Splash";

    /// <summary>
    /// The runtime over the content and data folders. <paramref name="log"/> is a log the host already opened
    /// (and closes); without one the runtime opens its own, echoing warnings to the terminal when asked.
    /// </summary>
    public static Runtime Create(string contentDir, string dataDir, IClock clock, IAudioBackend? audio = null, bool logToStdErr = true,
        LogSink? log = null)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = contentDir,
            DataDir = dataDir,
            Clock = clock,
            Audio = audio,
            LogToStandardError = logToStdErr,
            Log = log,
            ComponentAssemblies = new[] { typeof(GameBoot).Assembly },
        });
        return runtime;
    }

    /// <summary>The scene with only the app-wide objects, for starting straight at a later scene.</summary>
    public const string BootScene = "Boot";

    /// <summary>
    /// Starts the game: at the first scene as a player does, or at any later scene after the app-wide
    /// objects have been made and the progress loaded.
    /// </summary>
    public static void Start(Runtime runtime, string? scene = null)
    {
        if (scene == null || scene == FirstScene)
        {
            runtime.Start(FirstScene);
            return;
        }
        runtime.Scenes.EnsureExists(scene);
        runtime.Start(BootScene);
        runtime.LoadScene(scene);
    }

    /// <summary>The gameplay scene every level is played in.</summary>
    public const string GameplayScene = "Gameplay1";

    /// <summary>Starts straight in the gameplay scene with the given level, mode and character chosen.</summary>
    public static void StartLevel(Runtime runtime, int level, int mode, int character)
    {
        Start(runtime, GameplayScene);
        var gm = GameManager.instance ?? throw new InvalidOperationException("the game manager was not made by the boot scene");
        gm.ModeSelected = mode;
        gm.levels = level;
        gm.characterSelected = character;
    }

    /// <summary>
    /// Checks the content without playing it: builds every scene (binding every field, reference and
    /// press or event call) and resolves every button the playthrough driver may press.
    /// </summary>
    public static ContentCheck CheckContent(string contentDir)
    {
        var check = ContentCheck.Scenes(contentDir, new[] { typeof(GameBoot).Assembly });
        int i = 0;
        foreach (var target in Playthrough.ButtonTargets)
            check.Target(target, "autoplay", $"{nameof(Playthrough)} button {i++} \"{target}\"");
        return check;
    }

    /// <summary>
    /// The game's content folder: the one beside the program (<paramref name="programDir"/>, the
    /// program's own folder unless given), or the one named, which must hold scenes. Never the working
    /// folder nor any folder above: content found there could be anybody's.
    /// </summary>
    public static string FindContentDir(string? programDir = null, string? named = null)
    {
        if (named != null)
        {
            var full = Path.GetFullPath(named);
            if (Directory.Exists(Path.Combine(full, "scenes"))) return full;
            throw new DirectoryNotFoundException($"the content folder {full} given with --content-dir holds no scenes folder");
        }
        var dir = Path.GetFullPath(programDir ?? AppContext.BaseDirectory);
        var beside = Path.Combine(dir, "content");
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        throw new DirectoryNotFoundException(
            $"the game's content folder (content/scenes) was not found in {dir.TrimEnd(Path.DirectorySeparatorChar)}, beside the program; " +
            "name one with --content-dir DIR");
    }
}
