using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// What a blow on the player feels like besides the health bar: a red glow at the screen's edges that
/// fades, the hurt cry, and a short jolt of the view. One on the HUD; the animals' bites and the enemies'
/// blows both come here, so a hit reads the same whoever strikes it.
/// </summary>
public sealed class HurtFeedback : Behaviour
{
    public static HurtFeedback? instance;

    /// <summary>The red edge picture over the whole screen; its alpha is the flash.</summary>
    public Image? flash;
    /// <summary>The flash's alpha at the moment of the blow.</summary>
    public float flashAlpha = 0.65f;
    public float flashTime = 0.6f;
    /// <summary>How far the view jumps at the moment of the blow, in metres; it settles over <see cref="shakeTime"/>.</summary>
    public float shake = 0.07f;
    public float shakeTime = 0.3f;

    private float _flashLeft;
    private float _shakeLeft;
    private bool _shaking;
    private readonly List<Camera> _cameras = new();

    /// <summary>Blows taken since the level began.</summary>
    public int blows { get; private set; }

    /// <summary>The flash's alpha now, 0 when none shows.</summary>
    public float flashNow => flash?.color.a ?? 0f;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        SetFlash(0f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A blow landed on the player; <paramref name="cry"/> plays the hurt sound (false when the striker has played it).</summary>
    public static void Hit(bool cry) => instance?.Blow(cry);

    public void Blow(bool cry)
    {
        blows++;
        _flashLeft = flashTime;
        _shakeLeft = shakeTime;
        SetFlash(flashAlpha);
        // Every camera there is takes the jolt, so it works for whichever rig the level uses; they are
        // found once a blow, not once a frame.
        runtime.FindObjectsOfType(_cameras);
        if (cry) SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXPlayerHurt);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_flashLeft > 0)
        {
            _flashLeft = MathF.Max(0, _flashLeft - dt);
            // Quick to come, slower to go: the glow eases out.
            float k = _flashLeft / flashTime;
            SetFlash(flashAlpha * k * k);
        }
        if (_shakeLeft > 0)
        {
            _shakeLeft = MathF.Max(0, _shakeLeft - dt);
            float k = _shakeLeft / shakeTime;
            float t = Time.time;
            var jolt = new Vector3(MathF.Sin(t * 61f), MathF.Sin(t * 47f + 1.3f), 0) * (shake * k);
            Jolt(jolt);
            _shaking = true;
        }
        else if (_shaking)
        {
            Jolt(Vector3.Zero);
            _shaking = false;
        }
    }

    private void Jolt(Vector3 offset)
    {
        foreach (var c in _cameras)
            if (!c.IsDestroyed) c.viewOffset = offset;
    }

    private void SetFlash(float alpha)
    {
        if (flash == null) return;
        var c = flash.color;
        c.a = alpha;
        flash.color = c;
    }
}
