/*
 * Runs whole scene changes on a started game and checks what is torn down, what is kept and in
 * which order. In the two loading tests SceneSwitcher makes the request from its own Update: the
 * test sets its fields, steps frames, then reads the journal and the fields the switcher filled
 * in. The switcher has to be made persistent first, since it must outlive the scene it leaves to
 * finish its coroutine or to ask again. The last test calls the runtime directly.
 */
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class SceneLoadingTests
{
    [Fact]
    public void LoadSceneTakesEffectAfterTheFrameDestroysTheOldSceneAndKeepsPersistentObjects()
    {
        using var game = EngineGame.Start("Life");
        var switcher = game.Get<SceneSwitcher>("Switcher");
        game.Runtime.DontDestroyOnLoad(switcher.gameObject);
        var root = game.Object("Root");
        // Emptied after the setup so that entry 0 below is the first thing noted in the switching
        // frame.
        game.Journal.Clear();

        switcher.go = true;
        game.Frame();

        // Kept for the check after the next frame too, which relies on this list growing as
        // entries are added.
        var j = game.Journal.Entries;
        Assert.Equal("after LoadScene: Life", j[0]); // the rest of the frame ran in the old scene
        Assert.Equal("Second", game.Runtime.ActiveSceneName);
        Assert.True(root.IsDestroyed);
        int arrival = j.IndexOf("Arrival.Awake");
        // The range starts at 1 because entry 0 is the switcher's note, and a missing entry gives
        // -1, which fails as well. Its upper end puts the teardown before the new scene's first
        // Awake.
        foreach (var gone in new[] { "Root.OnDisable", "Root.OnDestroy", "Child.OnDestroy", "Grandchild.OnDestroy" })
            Assert.InRange(j.IndexOf(gone), 1, arrival - 1);
        Assert.DoesNotContain("Late.OnDestroy", j); // never woke, so never told it ends

        Assert.False(switcher.IsDestroyed);
        Assert.Same(game.Runtime.persistentScene, switcher.gameObject.scene);
        game.Frame();
        Assert.Contains("Arrival.Start", j);

        // The kept switcher still runs: it takes the game back, and the first manager is still the only one.
        switcher.target = "Life";
        switcher.go = true;
        game.Frame();
        Assert.Equal("Life", game.Runtime.ActiveSceneName);
        var managers = game.Runtime.FindObjectsOfType<Singleton>();
        Assert.Single(managers);
        Assert.Same(Singleton.instance, managers[0]);
        Assert.Equal("Life", managers[0].scene);
        Assert.Equal(2, game.Runtime.FindObjectsOfType<SceneSwitcher>().Count); // the kept one and the new scene's
    }

    [Fact]
    public void LoadSceneAsyncRisesOverFramesAndIsDoneOnceTheSceneIsActive()
    {
        using var game = EngineGame.Start("Life");
        var switcher = game.Get<SceneSwitcher>("Switcher");
        game.Runtime.DontDestroyOnLoad(switcher.gameObject);
        switcher.target = "Big";
        switcher.async = true;
        switcher.go = true;

        int frames = game.FramesUntil(() => switcher.sawDone, 30);

        Assert.True(frames > 2, $"took {frames} frames");
        var p = switcher.progress;
        // The coroutine samples before its first yield, so the first value is the progress right
        // after asking.
        Assert.Equal(0f, p[0]);
        Assert.True(p.Count >= 3);
        for (int i = 1; i < p.Count; i++) Assert.True(p[i] > p[i - 1], $"progress fell or stalled: {string.Join(", ", p)}");
        // Samples are taken only while isDone is false, so the final 1 is not in the list and is
        // read from the operation instead.
        Assert.True(p[^1] <= 0.9f);
        Assert.Equal("Big", switcher.sceneWhenDone);
        Assert.Equal(1f, switcher.operation!.progress);
        Assert.True(switcher.operation.isDone);
        Assert.Equal(101, game.Runtime.activeScene!.AllObjects().Count());
        // While it loaded, the old scene kept running.
        Assert.Contains("Arrival.Awake", game.Journal.Entries);
        Assert.True(game.Journal.Entries.IndexOf("Root.OnDestroy") < game.Journal.Entries.IndexOf("Arrival.Awake"));
    }

    [Fact]
    public void LoadingASceneThatDoesNotExistFailsWhenAsked()
    {
        using var game = EngineGame.Start("Life");
        // The error has to come from the call itself. The frame after it shows that no half-made
        // request is left to change the scene later.
        var e = Assert.Throws<SceneFileException>(() => game.Runtime.LoadScene("Atlantis"));
        Assert.Contains("Atlantis", e.Message);
        game.Frame();
        Assert.Equal("Life", game.Runtime.ActiveSceneName);
    }
}
