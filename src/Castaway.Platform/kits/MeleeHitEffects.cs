using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>
/// The sounds and sparks of a <see cref="MeleeWeapon"/> on the same object: a random recoil sound and a
/// random particle at the struck point for every blow, a defence sound when a blow is blocked. The
/// reactions are virtual so the game can add its own to them.
/// </summary>
public class MeleeHitEffects : Behaviour
{
    /// <summary>An object with an <see cref="AudioSource"/>, copied to play each sound where the weapon is.</summary>
    public GameObject? soundSource;
    public List<AudioClip> recoilSounds = new();
    /// <summary>Effect templates; one is copied at the struck point, facing back toward the weapon.</summary>
    public List<GameObject?> recoilParticles = new();
    public List<AudioClip> defenseSounds = new();
    /// <summary>The rush of air of every swing, so a swing that meets nothing is still heard.</summary>
    public List<AudioClip> swingSounds = new();
    public int seed = 3;

    private MeleeWeapon? _weapon;
    private Random _random = new(3);

    protected internal override void Awake() => _random = new Random(seed);

    protected internal override void OnEnable()
    {
        _weapon = GetComponent<MeleeWeapon>() ?? gameObject.GetComponentInParent<MeleeWeapon>();
        if (_weapon == null) return;
        _weapon.struck += OnRecoilHit;
        _weapon.blocked += OnDefense;
        _weapon.swung += OnSwing;
        _weapon.missed += OnMiss;
    }

    protected internal override void OnDisable()
    {
        if (_weapon == null) return;
        _weapon.struck -= OnRecoilHit;
        _weapon.blocked -= OnDefense;
        _weapon.swung -= OnSwing;
        _weapon.missed -= OnMiss;
    }

    /// <summary>A blow struck something solid.</summary>
    protected virtual void OnRecoilHit(MeleeHit hit)
    {
        PlayRandom(recoilSounds);
        if (recoilParticles.Count == 0) return;
        var template = recoilParticles[_random.Next(recoilParticles.Count)];
        if (template == null) return;
        var copy = Instantiate(template);
        copy.transform.position = hit.point;
        var toward = transform.position - hit.point;
        toward.Y = 0;
        if (toward.LengthSquared() > 1e-6f) copy.transform.LookAt(hit.point + toward);
        copy.SetActive(true);
    }

    /// <summary>A swing has started.</summary>
    protected virtual void OnSwing() => PlayRandom(swingSounds);

    /// <summary>A blow reached nothing solid.</summary>
    protected virtual void OnMiss() { }

    /// <summary>A blow against the holder was blocked by the weapon.</summary>
    protected virtual void OnDefense() => PlayRandom(defenseSounds);

    /// <summary>Plays one clip of the list, picked at random, on a copy of the sound source.</summary>
    protected void PlayRandom(List<AudioClip> clips)
    {
        if (soundSource == null || clips.Count == 0) return;
        var clip = clips[_random.Next(clips.Count)];
        var copy = Instantiate(soundSource);
        copy.transform.position = transform.position;
        copy.transform.rotation = transform.rotation;
        copy.SetActive(true);
        copy.GetComponent<AudioSource>()?.PlayOneShot(clip);
        Destroy(copy, clip.length + 0.1f);
    }

    protected internal override void OnCloned(Component original) => _weapon = null;
}
