using Castaway.Platform;
using Castaway.Platform.Animation;

namespace Castaway.Game;

/// <summary>
/// The rod of the fishing level. A fish that swims into the hook's trigger is hooked at once: it
/// leaves the water and hangs from the rod until the pick button takes it. One fish at a time.
/// </summary>
/// <remarks>
/// The rod's parent holds the hanging fish: its child 0 (shown by the catch itself), 1 for a "Fish04"
/// and 2 for a "Fish05". Only the kind that was hooked hangs there, and a taken fish leaves the rod.
/// </remarks>
public sealed class FishingRod : Behaviour, ISceneChecked
{
    public GameObject? Fish;
    public float damage = 10f;
    public float range = 100f;
    public GameObject? hitpos;
    public GameObject? CatchEffect;
    public GameObject? WellDoneText;
    public Animation? FishingRodAnim;
    public bool CHK;

    public const string PickLine = "Press the hand button to pick the fish";

    private static UIManager Hud => UIManager.instance!;

    public void CheckScene(SceneCheck check)
    {
        if (transform.parent == null || transform.parent.childCount < 3)
            check.Fail("type", $"the rod \"{gameObject.path}\" needs a parent holding the three hanging fish as its first children");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var fish = other.gameObject;
        switch (fish.tag)
        {
            case "GoldFish":
            case "Fish04":
            case "Fish05":
                // A second fish while one hangs changes nothing, whatever its kind: forgetting the
                // hooked one here would leave the rod full and the pick button dead for the level.
                if (CHK) return;
                var kind = fish.GetComponent<target>();
                // Every kind is taken the same way, so every kind says how.
                Hud.ShowInformation(PickLine);
                Hud.PickBtnFPS?.SetActive(true);
                if (kind != null) Hook(kind, fish.tag switch { "Fish04" => 1, "Fish05" => 2, _ => -1 });
                Fish = fish;
                break;
        }
    }

    private void Hook(target fish, int hanging)
    {
        CHK = true;
        if (FishingRodAnim != null && FishingRodAnim.clips.Count > 0) FishingRodAnim.Play(FishingRodAnim.clips[0].name);
        fish.FishCaught();
        if (hanging < 0) return;
        // The catch shows the first hanging fish; this kind hangs in its place.
        var holder = transform.parent!;
        holder.GetChild(0).gameObject.SetActive(false);
        holder.GetChild(hanging).gameObject.SetActive(true);
    }

    /// <summary>The pick button: the hooked fish is taken, counted and eaten.</summary>
    public void PickFish()
    {
        if (Fish == null) return;
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXGameplayClick);
        var hud = Hud;
        var hanging = hud.FishingRod?.transform;
        if (hanging != null && hanging.childCount > 0) hanging.GetChild(0).gameObject.SetActive(false);
        // A taken fish of the other kinds leaves the rod too, or the next catch would hang beside it.
        var holder = transform.parent!;
        holder.GetChild(1).gameObject.SetActive(false);
        holder.GetChild(2).gameObject.SetActive(false);
        var handler = GamePlayHandler.instance!;
        handler.fishCollected += 1;
        hud.CompletionBar(1.0f, hud.FoodCompImg);
        hud.PropsCounter(handler.CurrentLevel.fishToCollect, handler.fishCollected, hud.GainedFish);
        hud.PickBtnFPS?.SetActive(false);
        CHK = false;
        Fish = null;
    }
}
