using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Physics;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

/// <summary>
/// A glowing task marker the player walks into: a hut step that pops the build button up, a way into
/// or out of the submarine, the submarine door, the helicopter, or the table for the briefcase.
/// The marker's own name says which.
/// </summary>
public sealed class MarkerController : Behaviour, ISceneChecked
{
    /// <summary>Where the player comes out inside the submarine.</summary>
    public Transform? SubmarineEnterPos;
    /// <summary>Where the player comes out on the island.</summary>
    public Transform? SubmarineOutPos;
    /// <summary>The hut; taken from the HUD's when the level starts.</summary>
    public GameObject? Hut;
    public GameObject? CmpltEffect;
    /// <summary>The marker's icon on the mini-map, gone once the marker has done its work.</summary>
    public GameObject? mapEntity;

    private bool _finishing;

    private static UIManager Hud => UIManager.instance!;
    private static GamePlayHandler Handler => GamePlayHandler.instance!;
    private static int Level => GamePlayHandler.Level;

    /// <summary>The hut steps in build order (the piece each builds has the same index): the flag each arms.</summary>
    private static readonly (string name, Action<UIManager> arm)[] HutSteps =
    {
        ("FoundationMarker", u => u.FoundationChk = true),
        ("FloorMarker", u => u.FloorChk = true),
        ("Wall1Marker", u => u.Wall1 = true),
        ("Wall2Marker", u => u.Wall2 = true),
        ("Wall3Marker", u => u.Wall3 = true),
        ("Wall4Marker", u => u.Wall4 = true),
        ("Wall5Marker", u => u.Wall5 = true),
        ("RoofMarker", u => u.Roof = true),
        ("BedMarker", u => u.BedChk = true),
        ("ShelfMarker", u => u.ShelfChk = true),
        ("ChairsMarker", u => u.ChairsTableChk = true),
        ("ChimnyMarker", u => u.ChimnyChk = true),
        ("ChestMarker", u => u.ChestChk = true),
        ("LampMarker", u => u.LampsChk = true),
        ("Pots1Marker", u => u.Pots1Chk = true),
        ("Pots2Marker", u => u.Pot2Chk = true),
    };

    private static int HutStep(string name) => Array.FindIndex(HutSteps, s => s.name == name);

    private static readonly HashSet<string> TravelMarkers = new()
    {
        "HeliMarker", "SubmarineEntDoor", "SubmarineMarker", "SubmarineOutMarker", "TableMarker",
    };

    public void CheckScene(SceneCheck check)
    {
        // A marker that no name matches would glow and do nothing: a typo, not a design.
        if (HutStep(name) < 0 && !TravelMarkers.Contains(name))
            check.Fail("type", $"a marker named \"{name}\" does nothing: no marker has that name");
        if (name == "SubmarineMarker" && SubmarineEnterPos == null)
            check.Fail(nameof(SubmarineEnterPos), "the way into the submarine needs the spot the player comes out at");
        if (name == "SubmarineOutMarker" && SubmarineOutPos == null)
            check.Fail(nameof(SubmarineOutPos), "the way out of the submarine needs the spot the player comes out at");
        if (name == "TableMarker" && CmpltEffect == null)
            check.Fail(nameof(CmpltEffect), "the table marker needs its effect");
    }

    protected override void Start() => Hut = Hud.Hut;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        int step = HutStep(name);
        if (step >= 0)
        {
            // Walking back through a marker whose piece already stands (it lingers while the
            // button grows) must not arm that step again: the next press would build it twice
            // and leave the step after it armed with its marker gone.
            if (Hut != null && step < Hut.transform.childCount && Hut.transform.GetChild(step).gameObject.activeSelf) return;
            // No count of wood or stone here: the build press spends the wood.
            HutSteps[step].arm(Hud);
            BuildHouse();
            return;
        }
        switch (name)
        {
            case "HeliMarker":
                // It stays shown: walking out and in again must not finish the level twice.
                if (_finishing) return;
                _finishing = true;
                Invoke(nameof(LevelCompltn), 2f);
                // The player climbs aboard and the helicopter lifts off while the stamp runs.
                runtime.FindObjectOfType<HeliRescue>()?.Board(Handler.CurrentLevel.Player ?? other.gameObject);
                break;
            case "SubmarineEntDoor":
                OpenDoor();
                break;
            case "SubmarineMarker":
                EnterSubmarine();
                break;
            case "SubmarineOutMarker":
                LeaveSubmarine();
                break;
            case "TableMarker":
                AtTheTable();
                break;
        }
    }

    /// <summary>Pops the build button up; the marker has done its work once the button is there.</summary>
    public void BuildHouse()
    {
        var button = Hud.BuildBtn!;
        Hud.KeepBuildButton();
        button.SetActive(true);
        runtime.Tweens.Scale(button.transform, 1f, 0.9f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            if (mapEntity is { IsDestroyed: false } icon) Destroy(icon, 0.5f);
            gameObject.SetActive(false);
        });
    }

    private void OpenDoor()
    {
        var p = transform.position;
        runtime.Tweens.Move(transform, new Vector3(p.X, 3f, p.Z), 3f);
        // Only the level that is about reaching the submarine ends at its door, and only once.
        if (Level != 9 || _finishing) return;
        _finishing = true;
        GamePlayHandler.SwitchLayer(Handler.Vui, false);
        runtime.Tweens.Scale(Hud.CompleteImg!.transform, 0.8f, 0.5f).SetEase(Ease.OutBounce)
            .OnComplete(() => Invoke(nameof(LevelComplt), 2f));
    }

    private void EnterSubmarine()
    {
        var hud = Hud;
        hud.SubbmarineInner!.SetActive(true);
        hud.IslandEnv!.SetActive(false);
        PlacePlayer(SubmarineEnterPos!);
        Handler.HandleTasks();
        hud.SubbmarineOutter!.SetActive(false);
    }

    private void LeaveSubmarine()
    {
        var hud = Hud;
        var handler = Handler;
        handler.IslandEnv!.SetActive(true);
        hud.SubbmarineOutter!.SetActive(true);
        handler.SubmarineEnv!.SetActive(false);
        ShowMarker(18);
        PlacePlayer(SubmarineOutPos!);
        if (Level == 13)
        {
            handler.HandleTasks();
            ShowMarker(18);
        }
        if (Level == 10)
        {
            GamePlayHandler.SwitchLayer(handler.Vui, false);
            Invoke(nameof(LevelComplt), 1f);
        }
        // The finished hut stands on the island, whatever was built in this play.
        var hut = Hut!.transform;
        for (int i = 0; i < hut.childCount; i++) hut.GetChild(i).gameObject.SetActive(true);
    }

    private void AtTheTable()
    {
        var hud = Hud;
        var effect = CmpltEffect!;
        effect.transform.position = transform.position;
        Instantiate(effect).SetActive(true);
        if (Level == 13)
        {
            // The briefcase comes off the table into the hands; the helicopter is next.
            hud.DummyBreifcase!.SetActive(true);
            hud.TableBreifcase!.SetActive(false);
            ShowMarker(19);
        }
        else
        {
            hud.DummyBreifcase!.SetActive(false);
            hud.TableBreifcase!.SetActive(true);
            GamePlayHandler.SwitchLayer(Handler.Vui, false);
            // Runs although the marker is hidden by then: delayed calls outlive a hidden owner.
            Invoke(nameof(LevelCompltn), 2f);
        }
        gameObject.SetActive(false);
    }

    private static void ShowMarker(int index) => Hud.BuildingMarkers!.transform.GetChild(index).gameObject.SetActive(true);

    private static void PlacePlayer(Transform spot)
    {
        var player = Handler.CurrentLevel.Player!;
        player.transform.position = spot.position;
        // A body carried over keeps no speed from the other side.
        if (player.GetComponent<Rigidbody>() is { } body) body.velocity = Vector3.Zero;
    }

    /// <summary>The long stamp: it grows, shrinks, and the level-complete panel opens.</summary>
    public void LevelCompltn()
    {
        var hud = Hud;
        hud.destinationButton?.SetActive(false);
        var stamp = hud.CompleteImg!.transform;
        runtime.Tweens.Scale(stamp, 0.8f, 1f).SetEase(Ease.OutBounce).OnComplete(() =>
            runtime.Tweens.Scale(stamp, 0f, 1f).SetEase(Ease.InBounce).OnComplete(() => hud.OnLevelComplete()));
    }

    /// <summary>The short stamp, where it has grown already or is not shown at all.</summary>
    public void LevelComplt()
    {
        var hud = Hud;
        hud.destinationButton?.SetActive(false);
        runtime.Tweens.Scale(hud.CompleteImg!.transform, 0f, 0.5f).SetEase(Ease.InBounce).OnComplete(() => hud.OnLevelComplete());
    }
}
