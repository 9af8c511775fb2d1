using System.Numerics;
using Castaway.Platform.Animation;
using Castaway.Platform.Navigation;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// The motor of an enemy the kit drives: it walks its waypoints on its <see cref="NavMeshAgent"/>,
/// takes the nearest object with <see cref="targetTag"/> that it sees as its target, chases it and
/// strikes when in range, and dies to damage of its <see cref="HealthController"/>. The steps of its
/// routine (ground check, target choice, view test, attack) are virtual so the game can hook them.
/// </summary>
public class AIEnemy : Behaviour
{
    /// <summary>The current target, or none.</summary>
    public Transform? target;
    public string targetTag = "Player";
    /// <summary>A target is noticed within this distance (when in view, or always within attack range).</summary>
    public float detectRange = 10f;
    /// <summary>A target further than this is given up.</summary>
    public float loseRange = 18f;
    /// <summary>Full angle of view in degrees.</summary>
    public float fieldOfView = 140f;
    public float attackRange = 1.6f;
    public float attackCooldown = 1.5f;
    public float attackDamage = 10f;
    /// <summary>Seconds between target checks.</summary>
    public float checkInterval = 0.5f;
    public float chaseSpeed = 3.5f;
    public float patrolSpeed = 1.5f;
    public List<Transform> waypoints = new();
    /// <summary>While true the motor does nothing at all (cut-scenes, a stagger).</summary>
    public bool lockMovement;
    /// <summary>Set by a dodge roll; the ground check waits for it to end.</summary>
    public bool isRolling;
    /// <summary>Where it walks when it has neither target nor waypoints.</summary>
    public Vector3 destinationPoint;
    /// <summary>Calls made each time it strikes its target.</summary>
    public UIEvent onAttack = new();

    /// <summary>Raised with the target each time it strikes.</summary>
    public event Action<AIEnemy, Transform>? attacked;

    protected NavMeshAgent? agent;
    protected HealthController? health;
    protected Animator? animator;
    private float _nextCheck;
    private float _nextAttack;
    private int _waypoint;
    private bool _deathSeen;

    /// <summary>Height of its feet above the ground, from the last ground check.</summary>
    public float groundDistance { get; protected set; }
    /// <summary>Whether the last view test saw the target.</summary>
    public bool targetInView { get; private set; }
    public float currentHealth => health?.currentHealth ?? 0f;
    public bool isDead => health != null && health.isDead;

    protected internal override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        health = GetComponent<HealthController>();
        animator = GetComponent<Animator>();
        destinationPoint = transform.position;
        if (agent == null) runtime.Log.Error($"AIEnemy on \"{gameObject.path}\" needs a NavMeshAgent");
    }

    protected internal override void Update()
    {
        if (lockMovement) return;
        CheckGround();
        if (isDead)
        {
            if (!_deathSeen) { _deathSeen = true; OnDeath(); }
            if (agent != null) agent.isStopped = true;
        }
        if (Time.time >= _nextCheck)
        {
            _nextCheck = Time.time + checkInterval;
            ChooseTarget();
            targetInView = CheckTargetInView();
        }
        if (isDead || agent == null) return;
        agent.isStopped = false;
        if (target != null) Chase(target);
        else Patrol();
        animator?.SetFloat("Speed", agent.velocity.Length());
    }

    /// <summary>Measures the distance from the feet to the ground below.</summary>
    protected virtual void CheckGround()
    {
        var p = transform.position;
        float baseOffset = agent?.baseOffset ?? 0f;
        var physics = runtime.GetService<PhysicsWorld>();
        if (physics != null && physics.GroundHeight(p, out float ground)) groundDistance = MathF.Max(0, p.Y - baseOffset - ground);
        else groundDistance = 0f;
    }

    /// <summary>Keeps, drops or finds the target. The dead stand still and give up their target.</summary>
    protected virtual void ChooseTarget()
    {
        if (isDead)
        {
            destinationPoint = transform.position;
            target = null;
            return;
        }
        if (target != null && (target.gameObject.IsDestroyed || !target.gameObject.activeInHierarchy
                               || Vector3.Distance(target.position, transform.position) > loseRange))
            target = null;
        if (target != null) return;
        var candidate = Candidate();
        if (candidate == null) return;
        float d = Vector3.Distance(candidate.transform.position, transform.position);
        if (d <= attackRange || d <= detectRange && InAngle(candidate.transform)) target = candidate.transform;
    }

    private GameObject? _candidate;
    private float _nextSearch;

    // Searching the scene by tag is slow; the candidate is kept while it lives and is shown.
    private GameObject? Candidate()
    {
        if (_candidate != null && !_candidate.IsDestroyed && _candidate.activeInHierarchy && _candidate.CompareTag(targetTag)) return _candidate;
        if (Time.time < _nextSearch) return null;
        _nextSearch = Time.time + 2f;
        _candidate = runtime.FindWithTag(targetTag);
        return _candidate;
    }

    /// <summary>Whether the current target is inside the angle of view; false without a target.</summary>
    protected virtual bool CheckTargetInView() => target != null && InAngle(target);

    /// <summary>Whether a point lies inside the angle of view (or within attack range, where it is felt).</summary>
    protected bool InAngle(Transform t)
    {
        var to = t.position - transform.position;
        to.Y = 0;
        if (to.Length() <= attackRange) return true;
        var f = transform.forward; f.Y = 0;
        if (f.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(to));
        return cos >= MathF.Cos(fieldOfView * 0.5f * Mathf.Deg2Rad);
    }

    private void Chase(Transform t)
    {
        var to = t.position - transform.position;
        to.Y = 0;
        if (to.Length() > attackRange)
        {
            agent!.speed = chaseSpeed;
            agent.stoppingDistance = attackRange * 0.8f;
            agent.SetDestination(t.position);
            return;
        }
        agent!.isStopped = true;
        if (to.LengthSquared() > 1e-6f) transform.rotation = Mathf.Euler(0, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, 0);
        if (Time.time >= _nextAttack)
        {
            _nextAttack = Time.time + attackCooldown;
            Attack(t);
        }
    }

    private void Patrol()
    {
        agent!.speed = patrolSpeed;
        agent.stoppingDistance = 0.3f;
        if (waypoints.Count == 0) { agent.SetDestination(destinationPoint); return; }
        var w = waypoints[_waypoint % waypoints.Count];
        var to = w.position - transform.position;
        to.Y = 0;
        if (to.Length() < 0.6f) _waypoint = (_waypoint + 1) % waypoints.Count;
        agent.SetDestination(waypoints[_waypoint % waypoints.Count].position);
    }

    /// <summary>Strikes the target: its health takes the damage unless its weapon blocks.</summary>
    protected virtual void Attack(Transform t)
    {
        animator?.SetTrigger("Attack");
        var weapon = t.gameObject.GetComponentInChildren<MeleeWeapon>();
        if (weapon != null && weapon.isBlocking) weapon.Block();
        else t.gameObject.GetComponentInParent<HealthController>()?.Damage(attackDamage);
        attacked?.Invoke(this, t);
        onAttack.Invoke(runtime);
    }

    /// <summary>Runs once when its health first reads 0.</summary>
    protected virtual void OnDeath()
    {
        animator?.SetTrigger("Die");
        if (agent != null) { agent.isStopped = true; agent.ResetPath(); }
    }

    protected internal override void OnCloned(Component original)
    {
        onAttack = ((AIEnemy)original).onAttack.CloneShallow();
        attacked = null;
    }
}
