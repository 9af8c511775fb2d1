using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

/// <summary>
/// A pickup or a simple interactive object of a level. When the player walks into its trigger it
/// reacts by its own tag: counts the item and fills a bar, opens a door, offers the pick button or
/// finishes the level.
/// </summary>
public sealed class Props : Behaviour
{
    /// <summary>The pick-up effect; moved to the prop, then copied, so the copy bursts where the prop stood.</summary>
    public GameObject? CmpltEffect;
    /// <summary>What one pickup adds to its survival bar (fills run 0 to 1).</summary>
    public float CompleteAmount;

    private bool _completing;
    private bool _chestOpened;

    private static GamePlayHandler Handler => GamePlayHandler.instance!;
    private static UIManager Hud => UIManager.instance!;
    private static levels Record => Handler.CurrentLevel;

    private static void Play(AudioClip? clip) => SoundManager.Instance?.PlayEffect(clip);
    private static AudioClipsSource? Clips => AudioClipsSource.Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Physics still tells switched-off behaviours; a switched-off prop stays quiet.
        if (!enabled) return;
        Play(Clips?.SFXObjectInteract);
        switch (tag)
        {
            case "Food":
                MoveEffect();
                Hud.StartInventoryEffect("apple");
                CopyEffect();
                Hud.CompletionBar(CompleteAmount, Hud.FoodCompImg);
                Handler.FoodCollected += 1;
                Hud.PropsCounter(Record.FoodToCollect, Handler.FoodCollected, Hud.GainedApple);
                AddHealth(50);
                Handler.HandleTasks();
                Hide();
                break;
            case "Wood":
                Hud.StartInventoryEffect("wood");
                Effect();
                Handler.OnWoodCollected();
                Hud.PropsCounter(Record.WoodToCollect, Handler.WoodCollected, Hud.GainedWood);
                Hide();
                Handler.HandleTasks();
                break;
            case "Stone":
                Hud.StartInventoryEffect("stone");
                Effect();
                Handler.OnStoneCollected();
                Hud.PropsCounter(Record.StoneToCollect, Handler.StoneCollected, Hud.GainedStones);
                Handler.HandleTasks();
                Hide();
                break;
            case "Leaf":
                MoveEffect();
                Hud.StartInventoryEffect("leaf");
                CopyEffect();
                Hud.CompletionBar(CompleteAmount, Hud.HealthCompImg);
                Handler.OnLeafCollected();
                Hud.PropsCounter(Record.leafToCollect, Handler.leafCollected, Hud.GainedLeaves);
                AddHealth(100);
                Handler.HandleTasks();
                Hide();
                break;
            case "Water":
                Effect();
                Hud.CompletionBar(CompleteAmount, Hud.WaterCompImg);
                Handler.WaterCollected += 1;
                AddHealth(50);
                Hud.PropsCounter(Record.WaterToCollect, Handler.WaterCollected, Hud.GainedWater);
                Hide();
                break;
            case "Coconut":
                Effect();
                Handler.coconutCollected += 1;
                Hud.CompletionBar(CompleteAmount, Hud.FoodCompImg);
                Hud.CompletionBar(CompleteAmount, Hud.WaterCompImg);
                AddHealth(50);
                Hud.PropsCounter(Record.coconutToCollect, Handler.coconutCollected, Hud.GainedCocoNut);
                Hide();
                break;
            case "Mobile":
                ShowPickButton();
                Hud.ShowHint("Pickup the phone by pressing the pick button", () => Hud.PickOffered(Hud.MobileOnTable));
                runtime.Tweens.Scale(Hud.PickBtnTPS!.transform, 1f, 0.1f).SetEase(Ease.OutBounce);
                break;
            case "ChestLid":
                // Back at an open chest: the briefcase is offered again while it is still inside,
                // or walking out and in again would leave no way to take it.
                if (_chestOpened)
                {
                    if (Hud.RealBreifcase?.activeSelf != false) OfferBriefcase();
                    break;
                }
                _chestOpened = true;
                Effect();
                runtime.Tweens.LocalRotate(transform.GetChild(0), new Vector3(0f, 70f, 0f), 3f);
                OfferBriefcase().OnComplete(Handler.HandleTasks);
                break;
            case "PhoneDoor":
                Play(Clips?.SFXDoorOpen);
                runtime.Tweens.LocalMoveY(Hud.PhoneDoor!.transform, 3f, 5f);
                break;
            case "SubmarineEntDoor":
                Play(Clips?.SFXDoorOpen);
                Effect();
                runtime.Tweens.LocalMoveY(transform, 3.06f, 2f);
                // Only the level that is about reaching the submarine ends at its door.
                if (GameManager.instance?.levels == 9) Invoke(nameof(LevelComplt), 2f);
                break;
            case "LevelComplete":
                LevelComplt();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (tag != "ChestLid" && tag != "Mobile") return;
        var pick = Hud.PickBtnTPS!;
        runtime.Tweens.Scale(pick.transform, 0f, 0.2f).SetEase(Ease.InBounce);
        pick.SetActive(false);
    }

    /// <summary>The completion stamp: it grows, thumps and shrinks, then the level-complete panel opens.</summary>
    public void LevelComplt()
    {
        // Walking out of a finish zone and back in must not stamp (and complete) the level twice.
        if (_completing) return;
        _completing = true;
        Hud.destinationButton?.SetActive(false);
        GamePlayHandler.SwitchLayer(Handler.Vui, false);
        var stamp = Hud.CompleteImg!.transform;
        runtime.Tweens.Scale(stamp, 0.8f, 1f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            Play(Clips?.SFXHit);
            runtime.Tweens.Scale(stamp, 0f, 1f).SetEase(Ease.InBounce).OnComplete(() => Hud.OnLevelComplete());
        });
    }

    /// <summary>Shows the prop again after it was taken.</summary>
    public void OnObjectAfterAMoment() => gameObject.SetActive(true);

    private void ShowPickButton() => Hud.PickBtnTPS!.SetActive(true);

    private Tween OfferBriefcase()
    {
        ShowPickButton();
        Hud.ShowHint("Tap the pick button to pick the briefcase", () => Hud.PickOffered(Hud.RealBreifcase));
        return runtime.Tweens.Scale(Hud.PickBtnTPS!.transform, 1f, 0.1f).SetEase(Ease.OutBounce);
    }

    private void Effect()
    {
        MoveEffect();
        CopyEffect();
    }

    private void MoveEffect() => CmpltEffect!.transform.position = transform.position;

    private void CopyEffect()
    {
        var copy = Instantiate(CmpltEffect!);
        copy.SetActive(true);
    }

    private static void AddHealth(float amount)
    {
        // Pickups top the health up directly: no cap at the maximum, no events.
        var player = Record.Player!;
        var health = player.GetComponentInChildren<HealthController>(includeInactive: true);
        if (health != null) health.currentHealth += amount;
    }

    private void Hide() => gameObject.SetActive(false);
}
