using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>The first scene: first-run defaults, the first screen's ads and analytics, a 10 s bar, then the main menu.</summary>
public sealed class StartLoading : Behaviour
{
    public GameData Gdata = null!;
    public Image imgSlider = null!;

    protected override void Start()
    {
        Time.targetFrameRate = 300;
        Invoke(nameof(ApplyFirstRunDefaults), 1f);
        Invoke(nameof(ShowNecessary), 3f);
        runtime.Tweens.Fill(imgSlider, 1f, 10f)
            .OnComplete(() => GameManager.instance!.ChanegScene("MainMenu"));
    }

    public void ShowNecessary()
    {
        GameManager.instance!.FirstLoadingStart();
        GameManager.instance!.FirstLoadingGA();
    }

    /// <summary>The defaults of a brand-new device; a stored record (FirstTime false) always wins.</summary>
    public void ApplyFirstRunDefaults() => FirstRunDefaults.Apply(Gdata);
}
