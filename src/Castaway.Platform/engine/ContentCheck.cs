using System.Reflection;
using Castaway.Platform.UI;

namespace Castaway.Platform;

/// <summary>
/// Checks a content folder without playing it: builds every scene under scenes/ (no object wakes),
/// which binds every field, reference and press or event call, and then checks the targets that
/// scripts and drivers name ("Controller.field", object names and paths). Every fault is kept,
/// each with its file and place.
/// </summary>
public sealed class ContentCheck
{
    private readonly List<SceneFileException> _faults = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly SceneLibrary _scenes;

    private ContentCheck(SceneLibrary scenes) { _scenes = scenes; }

    /// <summary>The scene files that were built.</summary>
    public IReadOnlyList<string> SceneNames { get; private set; } = Array.Empty<string>();
    public IReadOnlyList<SceneFileException> Faults => _faults;

    /// <summary>Builds every scene of the content folder with components from these assemblies.</summary>
    public static ContentCheck Scenes(string contentDir, IReadOnlyList<Assembly> assemblies)
    {
        var scenesDir = Path.Combine(contentDir, "scenes");
        // A throw-away runtime to build in: its log and store go to a folder removed afterwards.
        var data = Directory.CreateTempSubdirectory("castaway-check-");
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                ContentDir = contentDir,
                DataDir = data.FullName,
                LogToStandardError = false,
                ComponentAssemblies = assemblies,
            });
            var check = new ContentCheck(runtime.Scenes);
            if (!Directory.Exists(scenesDir))
            {
                check._faults.Add(new SceneFileException(runtime.Scenes.Relative(scenesDir), "folder", "there is no scenes folder"));
                return check;
            }
            var names = Directory.GetFiles(scenesDir, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
            foreach (var name in names)
            {
                var scene = runtime.Scenes.CheckBuild(runtime, name!, check._faults);
                if (scene == null) continue;
                foreach (var go in scene.AllObjects())
                {
                    check._names.Add(go.name);
                    check._paths.Add(go.path);
                }
            }
            check.SceneNames = names!;
            return check;
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Checks a target a script or a driver clicks: a "Controller.field" must name a component class
    /// and a member of it that holds an object; an object name or path must be in some scene.
    /// </summary>
    public void Target(string target, string file, string place)
    {
        if (!UIDriver.NamesObject(target))
        {
            if (UIDriver.WhyNeverResolves(_scenes, target) is { } why) _faults.Add(new SceneFileException(file, place, why));
            return;
        }
        bool found = target.Contains('/') ? _paths.Contains(target) : _names.Contains(target);
        if (!found) _faults.Add(new SceneFileException(file, place, $"no scene has an object {(target.Contains('/') ? "at" : "named")} \"{target}\""));
    }

    /// <summary>Checks a scene a script waits for: it must be one of the content's scenes.</summary>
    public void Scene(string name, string file, string place)
    {
        if (!SceneNames.Contains(name)) _faults.Add(new SceneFileException(file, place, $"there is no scene named \"{name}\""));
    }
}
