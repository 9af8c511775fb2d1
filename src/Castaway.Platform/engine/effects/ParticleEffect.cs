using System.Numerics;
using Castaway.Platform.Render;

namespace Castaway.Platform.Effects;

/// <summary>
/// Small coloured shapes thrown out from the object, falling and shrinking: fires, sparkles, blood,
/// splashes. Each particle is a copy of <see cref="template"/> (an inactive child with a
/// <see cref="MeshRenderer"/>), made once up to <see cref="maxParticles"/> and reused, and moved in
/// the effect's own space so a hidden or moved effect takes its particles with it.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>The particle's look; kept hidden itself.</summary>
    public GameObject? template;
    /// <summary>Particles thrown out at once when it starts.</summary>
    public int burst = 12;
    /// <summary>Keeps emitting at <see cref="rate"/> until stopped.</summary>
    public bool looping;
    /// <summary>Particles a second while looping.</summary>
    public float rate = 20f;
    public float lifetime = 0.8f;
    public float speed = 3f;
    /// <summary>Main direction of throw, in the effect's space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Degrees around the direction a particle may stray; 180 throws every way.</summary>
    public float spread = 45f;
    /// <summary>Downward pull in metres per second squared; negative floats up (smoke, flames).</summary>
    public float gravity = 9.81f;
    public float startSize = 0.15f;
    public float endSize;
    /// <summary>Colours picked at random per particle; empty keeps the template's.</summary>
    public List<Color> colors = new();
    public int maxParticles = 64;
    public bool playOnEnable = true;
    /// <summary>Destroys the effect's object once a burst has died out (copies made for one pickup).</summary>
    public bool destroyWhenDone;
    public int seed = 1;

    private const string ParticleName = "(particle)";
    private List<Particle> _live = new();
    private List<GameObject> _pool = new();
    private bool _emitting;
    private float _carry;
    private Random _random = new(1);

    /// <summary>Emitting, or particles still in the air.</summary>
    public bool isPlaying => _emitting || _live.Count > 0;
    /// <summary>Particles in the air now.</summary>
    public int particleCount => _live.Count;

    private struct Particle
    {
        public GameObject go;
        public MeshRenderer? renderer;
        public Vector3 position, velocity;
        public float age;
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy starts empty; the particles it copied from the original are dropped when it wakes.
        _live = new();
        _pool = new();
        _random = new Random(seed);
    }

    protected internal override void Awake()
    {
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.name == ParticleName && !IsMine(child)) runtime.Destroy(child);
        }
        _random = new Random(seed);
        template?.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    /// <summary>Throws a burst and, when looping, keeps emitting.</summary>
    public void Play()
    {
        _emitting = looping;
        _carry = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    /// <summary>Stops emitting; the particles in the air finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        _emitting = false;
        foreach (var p in _live) p.go.SetActive(false);
        _live.Clear();
    }

    private bool IsMine(GameObject go)
    {
        foreach (var p in _live) if (p.go == go) return true;
        return _pool.Contains(go);
    }

    private void Emit()
    {
        if (template == null) return;
        GameObject? go = null;
        if (_pool.Count > 0) { go = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else if (_live.Count + _pool.Count < maxParticles)
        {
            go = runtime.Instantiate(template, transform);
            go.name = ParticleName;
        }
        if (go == null) return;
        var r = go.GetComponent<MeshRenderer>();
        if (r != null && colors.Count > 0) r.color = colors[_random.Next(colors.Count)];
        var p = new Particle { go = go, renderer = r, position = template.transform.localPosition, velocity = RandomDirection() * speed * (0.6f + 0.4f * (float)_random.NextDouble()) };
        go.transform.localPosition = p.position;
        go.transform.localScale = Vector3.One * startSize;
        go.SetActive(true);
        _live.Add(p);
    }

    private Vector3 RandomDirection()
    {
        var axis = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(spread, 0, 180) * Mathf.Deg2Rad);
        float cos = 1 - (float)_random.NextDouble() * (1 - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float phi = (float)_random.NextDouble() * MathF.PI * 2;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        return axis * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (_emitting && rate > 0)
        {
            _carry += rate * dt;
            while (_carry >= 1) { _carry -= 1; Emit(); }
        }
        var down = Vector3.Transform(new Vector3(0, -gravity, 0), Quaternion.Inverse(transform.rotation));
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.age += dt;
            if (p.age >= lifetime || p.go.IsDestroyed)
            {
                if (!p.go.IsDestroyed) { p.go.SetActive(false); _pool.Add(p.go); }
                _live.RemoveAt(i);
                continue;
            }
            p.velocity += down * dt;
            p.position += p.velocity * dt;
            p.go.transform.localPosition = p.position;
            float size = Mathf.Lerp(startSize, endSize, p.age / lifetime);
            p.go.transform.localScale = new Vector3(size);
            _live[i] = p;
        }
        if (destroyWhenDone && !isPlaying) runtime.Destroy(gameObject);
    }
}
