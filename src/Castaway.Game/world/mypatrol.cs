using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Navigation;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// Drives an animal of a level: fish swim their waypoint loops; lions, wolves and crocodiles walk
/// theirs, turn on the player inside their chase window and attack inside <see cref="MinDis"/>; grazing
/// deer walk theirs, graze at each node and bolt from a player who comes near. Once speared any of them
/// dies, counts toward the kill quota and may finish the level. The animal's animation
/// calls <see cref="AttackDmage"/>, <see cref="Die"/> and <see cref="CompleteShow"/> at their moments.
/// </summary>
#pragma warning disable CS8981 // the scene files and stored documents name this type in lower case
public sealed class mypatrol : Behaviour, ISceneChecked
#pragma warning restore CS8981
{
    public static mypatrol? instance;

    public List<GameObject> _waypoints = new();
    public int currentNode;
    public NavMeshAgent? _navmeshagent;
    public Animator? anim;
    public Vector4 hash;
    public Transform? target;
    public bool chk = true;
    public float dis;
    public float dis1;
    public GameObject? PLAYER;
    public float MinDis;
    public float MaxDis;
    public bool DieChk;
    public bool HitChk;
    public State state;
    /// <summary>Grazing animals: seconds spent grazing at each node before walking on.</summary>
    public float grazeTime = 5f;
    /// <summary>Grazing animals: their pace between nodes.</summary>
    public float walkSpeed = 1f;
    /// <summary>Grazing animals bolt from a player who comes closer than this; 0 never bolts.</summary>
    public float fleeDistance = 7f;
    /// <summary>How far one bolt takes a grazing animal, and how fast it runs.</summary>
    public float fleeRun = 10f;
    public float fleeSpeed = 4.5f;

    private float _grazeLeft;
    private bool _fleeing;
    private float _fleeLeft;
    private Vector3 _fleeTo;
    private float _nextStartle;

    private static UIManager Hud => UIManager.instance!;
    private static GamePlayHandler Handler => GamePlayHandler.instance!;
    private static int Level => GamePlayHandler.Level;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CheckScene(SceneCheck check)
    {
        if (_waypoints.Count == 0) check.Fail("_waypoints", "an animal needs at least one waypoint");
        else if (currentNode < 0 || currentNode >= _waypoints.Count)
            check.Fail("currentNode", $"{currentNode} is not a waypoint index (0 to {_waypoints.Count - 1})");
        if (GetComponent<NavMeshAgent>() == null) check.Fail("type", "an animal needs a NavMeshAgent on its object");
        if (GetComponent<Animator>() == null) check.Fail("type", "an animal needs an Animator on its object");
    }

    protected override void Start()
    {
        target = _waypoints[currentNode].transform;
        DieChk = false;
        HitChk = false;
        var handler = GamePlayHandler.instance;
        PLAYER = handler != null && handler.GameLevels.Count > Level ? handler.CurrentLevel.Player : null;
        _navmeshagent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        switch (state)
        {
            case State.FishPatrol: FishPatrol(); break;
            case State.StagPatrol: StagPatrol(); break;
            case State.Idle:
                anim?.SetTrigger("Idle");
                SetSpeed(0f);
                break;
            case State.Chasing: break;
            case State.Sleeping: Sleeping(); break;
            case State.Grazing: Grazing(); break;
        }
    }

    private float DistanceTo(Transform? t) => t == null ? float.PositiveInfinity : Vector3.Distance(transform.position, t.position);

    // The agent is told only while the behaviour runs; Update is only called then, so these just guard nulls.
    private void SetDestination(Transform? t)
    {
        if (_navmeshagent != null && t != null && isActiveAndEnabled) _navmeshagent.SetDestination(t.position);
    }

    private void SetSpeed(float speed)
    {
        if (_navmeshagent != null && isActiveAndEnabled) _navmeshagent.speed = speed;
    }

    private void FishPatrol()
    {
        dis = DistanceTo(target);
        if (!isActiveAndEnabled) return;
        SetDestination(target);
        anim?.SetTrigger("Walk");
        SetSpeed(0.5f);
        if (dis < 1.0f)
        {
            gotoNextNode();
            SetSpeed(0.5f);
        }
    }

    private void StagPatrol()
    {
        dis = DistanceTo(target);
        dis1 = PLAYER == null ? float.PositiveInfinity : DistanceTo(PLAYER.transform);
        SetDestination(target);
        if (DieChk)
        {
            anim?.SetTrigger("die");
            SetSpeed(0f);
        }
        else anim?.SetTrigger("Walk");
        if (dis < 1.0f)
        {
            gotoNextNode();
            SetSpeed(1f);
        }
        if (MinDis < dis1 && dis1 < MaxDis)
        {
            target = PLAYER!.transform;
            chk = false;
            SetSpeed(1f);
        }
        if (dis1 < MinDis)
        {
            anim?.SetTrigger("Attack");
            SetSpeed(0f);
        }
    }

    private void Sleeping()
    {
        dis = DistanceTo(target);
        SetDestination(target);
        if (DieChk)
        {
            anim?.SetTrigger("die");
            SetSpeed(0f);
        }
        else anim?.SetTrigger("Walk");
    }

    /// <summary>Whether a grazing animal is running from the player now.</summary>
    public bool isFleeing => _fleeing;

    // Grazing: to the node, head down there a while, on to the next; a player who comes near sends it
    // running the other way, and it grazes again where the run ends. It never turns on the player.
    private void Grazing()
    {
        dis = DistanceTo(target);
        dis1 = PLAYER == null ? float.PositiveInfinity : DistanceTo(PLAYER.transform);
        if (DieChk)
        {
            anim?.SetTrigger("die");
            SetSpeed(0f);
            return;
        }
        // Still too close: off again, also from the end of a run the player has followed.
        if (fleeDistance > 0 && dis1 < fleeDistance && (!_fleeing || Flat(_fleeTo - transform.position).Length() < 2f)) Startle();
        if (_fleeing)
        {
            _fleeLeft -= Time.deltaTime;
            if (_fleeLeft > 0 && Flat(_fleeTo - transform.position).Length() > 1f)
            {
                Walk(fleeSpeed);
                return;
            }
            _fleeing = false;
            _grazeLeft = grazeTime;
        }
        if (_grazeLeft > 0)
        {
            _grazeLeft -= Time.deltaTime;
            // One trigger at a time: a walk trigger left over would take it straight out of grazing.
            anim?.ResetTrigger("Walk");
            anim?.SetTrigger("Idle");
            SetSpeed(0f);
            if (_grazeLeft <= 0) gotoNextNode();
            return;
        }
        SetDestination(target);
        Walk(walkSpeed);
        if (dis < 1.0f) _grazeLeft = grazeTime;
    }

    private void Walk(float speed)
    {
        anim?.ResetTrigger("Idle");
        anim?.SetTrigger("Walk");
        SetSpeed(speed);
    }

    /// <summary>A grazing animal bolts away from the player, to the walkable ground a run away; others ignore it.</summary>
    public void Startle()
    {
        if (state != State.Grazing || DieChk || PLAYER == null || _navmeshagent == null || !isActiveAndEnabled) return;
        // Cornered (the sea all round): it tries again in a moment, not every frame.
        if (Time.time < _nextStartle) return;
        var away = Flat(transform.position - PLAYER.transform.position);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Flat(transform.forward);
        if (away.LengthSquared() < 1e-4f) away = Vector3.UnitZ;
        // Straight away if the ground allows, else as close to it as it does (the shore, a rock in the way).
        foreach (float turn in FleeTurns)
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad));
            var goal = transform.position + dir * fleeRun;
            if (!NavMesh.SamplePosition(runtime, goal, out var ground, 2f)) continue;
            if (Flat(ground - transform.position).Length() < fleeRun * 0.5f) continue;
            if (!_navmeshagent.SetDestination(ground)) continue;
            _fleeTo = ground;
            _fleeing = true;
            _fleeLeft = fleeRun / MathF.Max(0.1f, fleeSpeed) * 2f + 1f;
            _grazeLeft = 0;
            Walk(fleeSpeed);
            return;
        }
        _nextStartle = Time.time + 1f;
    }

    private static readonly float[] FleeTurns = { 0, 35, -35, 70, -70, 110, -110 };

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>On to the next waypoint; an animal that has chased the player keeps to its current one.</summary>
    public void gotoNextNode()
    {
        if (chk)
        {
            currentNode += 1;
            if (currentNode == _waypoints.Count) currentNode = 0;
        }
        target = _waypoints[currentNode].transform;
    }

    /// <summary>The attack animation's blow: the player loses health, or fails at an empty bar.</summary>
    public void AttackDmage()
    {
        var health = Hud.HealthCompImg;
        if (health != null && health.fillAmount <= 0f)
        {
            Hud.OnLevelFail();
            return;
        }
        Hud.CompletionBar(-0.2f, health);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXPlayerHurt);
        HurtFeedback.Hit(cry: false);
    }

    /// <summary>Speared: the animal is dead from now on, and the kill feeds the player.</summary>
    public void GetDamage()
    {
        DieChk = true;
        Handler.AnimalsCollected += 1;
        Hud.CompletionBar(1.0f, Hud.FoodCompImg);
        anim?.SetTrigger("Idle");
        DieChk = true;
        // The herd around a kill bolts.
        var handler = GamePlayHandler.instance;
        if (handler == null || handler.GameLevels.Count <= Level) return;
        foreach (var a in handler.CurrentLevel.EnemyAi)
            if (a != null && a != gameObject && a.GetComponent<mypatrol>() is { state: State.Grazing } other
                && Vector3.Distance(other.transform.position, transform.position) < other.fleeRun * 1.5f)
                other.Startle();
    }

    /// <summary>The death animation's start: the body stops where it falls.</summary>
    public void Die()
    {
        SetSpeed(0f);
        if (Level == 4 && _navmeshagent != null) _navmeshagent.baseOffset = -0.6f;
    }

    /// <summary>The death animation's end: the kill counts, and the last one finishes the level.</summary>
    public void CompleteShow()
    {
        if (Level == 5 && _navmeshagent != null) _navmeshagent.baseOffset = -0.4f;
        var handler = Handler;
        handler.AnimalDeadCount += 1;
        if (Level == 8) handler.AnimalDeadCount += 1;
        if (handler.AnimalDeadCount == handler.CurrentLevel.totalAnimalDeadYOuWant)
        {
            GamePlayHandler.SwitchLayer(handler.Vui, false);
            GamePlayHandler.SwitchLayer(handler.TouchCanvas, false);
            var hud = Hud;
            if (hud.CompleteImg != null)
                runtime.Tweens.Scale(hud.CompleteImg.transform, 0.8f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() =>
                {
                    SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXHit);
                    Invoke(nameof(LevelComplt), 1f);
                });
        }
        enabled = false;
    }

    /// <summary>The stamp shrinks away and the level-complete panel opens.</summary>
    public void LevelComplt()
    {
        var hud = Hud;
        if (hud.CompleteImg == null) { hud.OnLevelComplete(); return; }
        runtime.Tweens.Scale(hud.CompleteImg.transform, 0f, 0.5f).SetEase(Ease.InBounce).OnComplete(hud.OnLevelComplete);
    }

    public void FailShow() => Hud.OnLevelFail();

    /// <summary>A melee bar: full kills the animal, empty fails the level 3 s later.</summary>
    public void CompletionBarMeleeAttack(float amount, Image img)
    {
        img.fillAmount = Math.Clamp(img.fillAmount + amount, 0f, 1f);
        if (img.fillAmount >= 1f) DieChk = true;
        if (img.fillAmount <= 0f) Invoke(nameof(FailShow), 3f);
    }

    /// <summary>Hides the animal's first child (a marker over its head).</summary>
    public void Target(float value)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    public void LionAttackSound() { }
    public void wolfAttackSound() { }
    public void deerAttackSound() { }
}
