using System.Collections;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Physics;

namespace Castaway.Game;

/// <summary>
/// A thrown spear. It flies point first under gravity; on an animal it sticks, splashes blood, plays
/// the hit and the death sound and kills what its hit sphere reaches; anywhere else it lies where it
/// fell. A spear that leaves the island and falls below the world is cleared away.
/// </summary>
public sealed class Grenade : Behaviour
{
    public float delay = 1.5f;
    public float countDown;
    public bool hasExploded;
    public GameObject? Bloodeffect;
    public GameObject? BloodeffectPos;
    public float radius;
    public float force = 700f;
    public float dis;
    /// <summary>Below this height the spear has left the world for good.</summary>
    public float lostBelow = -30f;

    private Rigidbody? _body;
    private readonly List<Collider> _found = new();

    protected override void Awake()
    {
        countDown = delay;
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (transform.position.Y < lostBelow) { Destroy(gameObject); return; }
        // Turned along its flight, so it arrives point first and lands stuck in at an angle.
        if (_body == null || _body.isKinematic || _body.grounded) return;
        var v = _body.velocity;
        if (v.LengthSquared() > 1f) transform.LookAt(transform.position + v);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Animal")) return;
        GetComponent<Destructible>()?.Destroy();
        Explode();
    }

    /// <summary>The strike: blood where the point went in, and every animal hit box in reach is killed.</summary>
    public void Explode()
    {
        if (Bloodeffect != null)
        {
            var blood = Instantiate(Bloodeffect);
            blood.transform.position = (BloodeffectPos ?? gameObject).transform.position;
            blood.transform.rotation = transform.rotation;
            blood.SetActive(true);
        }
        Physics.For(runtime).OverlapSphere(transform.position, radius, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (c.IsDestroyed || !c.gameObject.CompareTag("Animal")) continue;
            var box = c.GetComponent<Destructible>();
            if (box == null) continue;
            box.Destroy();
            if (_body != null)
            {
                _body.velocity = Vector3.Zero;
                _body.isKinematic = true;
                _body.useGravity = false;
            }
            Destroy(gameObject, 2f);
            StartCoroutine(PlayHitSounds());
        }
    }

    public IEnumerator PlayHitSounds()
    {
        var clips = AudioClipsSource.Instance;
        SoundManager.Instance?.PlayEffect(clips?.SFXSpearHit);
        yield return new WaitForSeconds(1f);
        SoundManager.Instance?.PlayEffect(GamePlayHandler.Level == 8 ? clips?.SFXLionDeath : clips?.SFXDeerDeath);
    }
}
