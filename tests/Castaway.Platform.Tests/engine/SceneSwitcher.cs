/*
 * Update acts on a request once and either loads directly, noting the active scene straight
 * afterwards, or starts a coroutine that follows the load to its end. Tests set target and async
 * before go, because go is what the next Update looks for.
 */
using System.Collections;
using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>Asks for a scene change from inside a frame and notes what it sees right after asking.</summary>
public sealed class SceneSwitcher : Behaviour
{
    public string target = "";
    public bool async;
    public bool go;
    public SceneLoadOperation? operation;
    public readonly List<float> progress = new();
    public bool sawDone;
    public string sceneWhenDone = "";

    private void Note(string what) => runtime.GetService<Journal>()!.Add(what);

    protected override void Update()
    {
        if (!go) return;
        // Cleared before loading, so one request gives one load even when this object survives
        // into the new scene.
        go = false;
        if (async)
        {
            StartCoroutine(LoadInBackground());
            return;
        }
        runtime.LoadScene(target);
        Note($"after LoadScene: {runtime.ActiveSceneName}");
    }

    private IEnumerator LoadInBackground()
    {
        operation = runtime.LoadSceneAsync(target);
        // Samples, then yields, so a load that takes several frames leaves one value for each
        // resume.
        while (!operation.isDone)
        {
            progress.Add(operation.progress);
            yield return null;
        }
        sawDone = true;
        sceneWhenDone = runtime.ActiveSceneName;
    }
}
