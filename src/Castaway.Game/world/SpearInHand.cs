using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The spear held ready in the first-person hand once the spear is made (its throw button is out): it
/// goes with each throw and the next one comes up from below while any are left.
/// </summary>
public sealed class SpearInHand : Behaviour
{
    public GameObject? spear;
    /// <summary>Seconds until the next spear is back in hand.</summary>
    public float reload = 0.6f;

    private int _last = int.MinValue;
    private float _since = float.MaxValue;
    private Vector3 _rest;
    private bool _restKept;

    protected override void Update()
    {
        var handler = GamePlayHandler.instance;
        if (spear == null || handler == null || handler.GameLevels.Count <= GamePlayHandler.Level) return;
        if (!_restKept) { _rest = spear.transform.localPosition; _restKept = true; }
        int left = handler.CurrentLevel.Spears;
        if (_last != int.MinValue && left < _last) _since = 0f;
        _last = left;
        _since += Time.deltaTime;
        bool made = UIManager.instance?.SpearThrowButton is { activeInHierarchy: true };
        bool held = made && left > 0 && _since >= reload * 0.4f;
        if (spear.activeSelf != held) spear.SetActive(held);
        // Coming up from below the view after a throw.
        float up = Math.Clamp((_since - reload * 0.4f) / (reload * 0.6f), 0f, 1f);
        spear.transform.localPosition = _rest + new Vector3(0, -0.6f * (1 - up * up * (3 - 2 * up)), 0);
    }
}
