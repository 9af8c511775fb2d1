using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The rescue at the end of the last level: the player climbs aboard, the rotor is already at full
/// speed, and the helicopter lifts off and flies away over the island while a camera off to the side
/// watches it go. The level's own finish (the stamp, then the complete panel) runs alongside.
/// </summary>
public sealed class HeliRescue : Behaviour
{
    /// <summary>What flies: the helicopter and its rotor.</summary>
    public Transform? craft;
    /// <summary>The camera that watches the lift-off; shown from boarding on.</summary>
    public GameObject? watchCam;
    /// <summary>The player's place in the cabin, shown once aboard.</summary>
    public GameObject? passenger;
    /// <summary>Seconds on the ground with the player aboard before the skids leave it.</summary>
    public float wait = 0.8f;
    /// <summary>Metres it climbs, and the seconds the climb takes.</summary>
    public float climb = 16f;
    public float climbTime = 5f;
    /// <summary>Metres a second it flies on, nose first, once clear of the pad.</summary>
    public float cruise = 6f;

    /// <summary>The player is aboard and the helicopter is (or is about to be) in the air.</summary>
    public bool boarded { get; private set; }
    /// <summary>Metres the helicopter has risen from its pad.</summary>
    public float lifted => craft == null ? 0f : craft.position.Y - _pad.Y;

    private Vector3 _pad;
    private Quaternion _padTurn;
    private float _since;

    protected override void Start()
    {
        if (craft == null) return;
        _pad = craft.position;
        _padTurn = craft.rotation;
    }

    /// <summary>The player steps in: gone from the ground, seen in the cabin, and the watch camera takes over.</summary>
    public void Board(GameObject player)
    {
        if (boarded) return;
        boarded = true;
        _since = 0f;
        if (craft != null) { _pad = craft.position; _padTurn = craft.rotation; }
        player.SetActive(false);
        // Nothing left to steer.
        GamePlayHandler.instance?.CurrentLevel.PlayerControls?.SetActive(false);
        if (passenger != null)
        {
            // Dressed as the castaway played.
            int look = GameManager.instance?.characterSelected ?? 0;
            for (int i = 0; i < passenger.transform.childCount; i++)
                passenger.transform.GetChild(i).gameObject.SetActive(i == look);
            passenger.SetActive(true);
        }
        watchCam?.SetActive(true);
    }

    protected override void Update()
    {
        if (!boarded || craft == null) return;
        _since += Time.deltaTime;
        float t = Math.Clamp((_since - wait) / MathF.Max(0.01f, climbTime), 0f, 1f);
        // Slow off the ground, then up with a will.
        float rise = climb * t * t * (3 - 2 * t);
        var nose = Vector3.Transform(Vector3.UnitZ, _padTurn);
        float ahead = MathF.Max(0f, _since - wait - climbTime * 0.5f) * cruise;
        craft.position = _pad + new Vector3(0, rise, 0) + nose * ahead;
        // Nose dips as it starts forward.
        float dip = 8f * Math.Clamp((_since - wait - climbTime * 0.4f) / 1.5f, 0f, 1f);
        craft.rotation = _padTurn * Mathf.Euler(dip, 0, 0);
        if (watchCam != null) // Aimed above it, so it flies in the lower half of the view, clear of the stamp.
            watchCam.transform.LookAt(craft.position + new Vector3(0, 5f, 0));
    }
}
