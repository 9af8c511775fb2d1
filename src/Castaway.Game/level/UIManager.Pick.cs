using Castaway.Platform;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

// The gameplay HUD's pick button in levels 10 and 11; see UIManager.cs.
public sealed partial class UIManager
{
    public GameObject? PickBtnFPS;
    public GameObject? PickBtnTPS;
    public GameObject? RealBreifcase;
    public GameObject? DummyBreifcase;
    public GameObject? TableBreifcase;
    public GameObject? ChestLid;
    public GameObject? PhoneDoor;
    public GameObject? MobileOnTable;
    public GameObject? MobileInHand;

    /// <summary>The pick button's hint holds while the button is up and the thing is still to be taken.</summary>
    public bool PickOffered(GameObject? thing) => thing != null && thing.activeSelf && OnScreen(PickBtnTPS);

    /// <summary>The pick button in level 10: the briefcase comes out of the chest, and the way out shows.</summary>
    public void PickBriefcase()
    {
        var real = RealBreifcase!;
        real.SetActive(false);
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        if (real.transform.childCount > 1) real.transform.GetChild(1).gameObject.SetActive(false);
        DummyBreifcase!.SetActive(true);
        BuildingMarkers!.transform.GetChild(17).gameObject.SetActive(true);
        runtime.Tweens.Scale(PickBtnTPS!.transform, 0f, 0.3f).SetEase(Ease.InBounce);
        runtime.Tweens.LocalRotate(ChestLid!.transform, System.Numerics.Vector3.Zero, 2.5f);
        var trail = Gph!.CurrentLevel.TaskeWiseArrows;
        trail[1].SetActive(true);
        trail[0].SetActive(false);
    }

    /// <summary>The pick button in level 11: the phone is in hand, and help is called.</summary>
    public void PickPhone()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        MobileInHand!.SetActive(true);
        MobileOnTable!.SetActive(false);
        PickBtnTPS!.SetActive(false);
        Decide();
        Invoke(nameof(LevelCompltn), 1.2f);
    }
}
