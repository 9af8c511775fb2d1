using Castaway.Platform;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The spear thrower of the hunting levels: the throw button launches a spear from the hand, and the
/// button shows how many are left and locks when none are.
/// </summary>
#pragma warning disable CS8981 // the scene files and stored documents name this type in lower case
public sealed class throwg : Behaviour, ISceneChecked
#pragma warning restore CS8981
{
    public GameObject? SpearPrefab;
    public GameObject? wood;
    public GameObject? Meat;
    public Transform? hand;
    public float throwForce;
    public Text? SpearCount;
    public Button? SpearThrowBtn;

    /// <summary>Seconds the hunt must have stood lost (no spear left, none in the air, no animal falling) before it ends.</summary>
    public float outOfSpearsAfter = 1.5f;

    private int _shown = int.MinValue;
    private float _lostFor;
    private readonly List<Grenade> _spears = new();

    private static levels? Record =>
        GamePlayHandler.instance is { } h && h.GameLevels.Count > GamePlayHandler.Level ? h.CurrentLevel : null;

    public void CheckScene(SceneCheck check)
    {
        if (SpearPrefab == null) check.Fail("SpearPrefab", "the spear thrower needs a spear template");
        else if (SpearPrefab.GetComponent<Rigidbody>() == null) check.Fail("SpearPrefab", $"the spear template \"{SpearPrefab.path}\" needs a Rigidbody");
        else if (SpearPrefab.GetComponent<Destructible>() != null) check.Fail("SpearPrefab", "a spear must not carry a Destructible (it is not a hit box)");
        if (hand == null) check.Fail("hand", "the spear thrower needs a hand to throw from");
    }

    protected override void Update()
    {
        var record = Record;
        if (record == null) return;
        // The count only changes on a throw; the text is written when it does.
        if (SpearCount != null && _shown != record.Spears)
        {
            _shown = record.Spears;
            SpearCount.text = record.Spears.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (record.Spears == 0 && SpearThrowBtn != null) SpearThrowBtn.interactable = false;
        _lostFor = HuntLost(record) ? _lostFor + Time.deltaTime : 0f;
        if (_lostFor >= outOfSpearsAfter) UIManager.instance?.OutOfSpears();
    }

    /// <summary>No spear left to throw or still on its way, no animal in its fall, and the quota not met.</summary>
    private bool HuntLost(levels record)
    {
        // Once the level is won or lost there is nothing left to give up.
        if (UIManager.instance?.Decided == true) return false;
        if (record.Spears > 0 || GamePlayHandler.instance is not { } handler) return false;
        if (handler.AnimalDeadCount >= record.totalAnimalDeadYOuWant) return false;
        // Only the spears thrown from here fly; the ones gone (struck, or fallen past the world) are let go.
        _spears.RemoveAll(static s => s.IsDestroyed);
        foreach (var spear in _spears)
            if (spear.gameObject.activeInHierarchy && spear.GetComponent<Rigidbody>() is { isKinematic: false, grounded: false } body
                && body.velocity.LengthSquared() > 0.25f)
                return false;
        foreach (var animal in record.EnemyAi)
            if (animal != null && animal.GetComponent<mypatrol>() is { DieChk: true, enabled: true }) return false;
        return true;
    }

    /// <summary>The throw button: a spear flies from the hand along its forward axis.</summary>
    public void throwGrenadeBTN()
    {
        var record = Record;
        if (record == null || record.Spears < 1) return;
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXThrowSpear);
        var spear = Instantiate(SpearPrefab!);
        spear.transform.position = hand!.position;
        spear.transform.rotation = hand.rotation;
        spear.SetActive(true);
        spear.GetComponent<Rigidbody>()!.AddForce(hand.forward * throwForce, ForceMode.Impulse);
        if (spear.GetComponent<Grenade>() is { } flying) _spears.Add(flying);
        record.Spears -= 1;
    }
}
