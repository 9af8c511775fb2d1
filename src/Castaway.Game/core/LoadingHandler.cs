using System.Collections;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The scene between two menus: waits for the hop's time, then loads the next scene with a bar.</summary>
public sealed class LoadingHandler : Behaviour
{
    public Image imgSlider = null!;
    public string Scene = "MainMenu";
    /// <summary>The tip line and the tips it takes turns with.</summary>
    public Text? tipText;
    public List<string> tips = new();

    protected override void Start()
    {
        Time.timeScale = 1f;
        ShowNextTip(GameManager.instance!);
        StartCoroutine(LoadingRoutine());
        GameManager.instance!.LoadingStart();
    }

    /// <summary>Where this hop goes and how long it waits first; the earliest flag wins.</summary>
    public static (string? scene, float wait) Destination(GameManager gm)
    {
        if (gm.MmToLoading) return ("ModeSelection", 4f);
        if (gm.ModeToLoading) return ("LevelSelection", 4f);
        if (gm.LevelToLoading) return ("CharacterSelection", 2f);
        if (gm.CharacterToLoading) return ("Gameplay1", 2f);
        return (null, 0f);
    }

    /// <summary>The next tip in turn; a run starts the round at a random one.</summary>
    private void ShowNextTip(GameManager gm)
    {
        if (tipText == null || tips.Count == 0) return;
        gm.LoadingScreensShown = gm.LoadingScreensShown < 0 ? Random.Shared.Next(tips.Count) : gm.LoadingScreensShown + 1;
        tipText.text = "Tip: " + KeyNames.Fill(runtime.Input, tips[gm.LoadingScreensShown % tips.Count]);
    }

    /// <summary>The bar for a load progress: 0.9 and above is full.</summary>
    public static float BarFill(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    private IEnumerator LoadingRoutine()
    {
        var (scene, wait) = Destination(GameManager.instance!);
        if (scene != null) Scene = scene;
        if (wait > 0) yield return new WaitForSeconds(wait);
        var load = runtime.LoadSceneAsync(Scene);
        while (!load.isDone)
        {
            imgSlider.fillAmount = BarFill(load.progress);
            yield return null;
        }
    }
}
