using System.Globalization;
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// Plays the running level by the inputs a player gives, until its complete panel shows (exit code 0)
/// or it fails or times out (exit code 1). Attach it after <see cref="GameBoot.StartLevel"/>.
/// </summary>
/// <remarks>
/// It looks at the screen the way a player would (what pickups lie about, where the guide points,
/// which buttons show) and answers with keys and the mouse. Its inputs are set at the start of each
/// frame, after the host has fed the real keyboard and mouse, so it plays in the window too.
/// </remarks>
public sealed partial class Playthrough : IFrameListener
{
    private static readonly string[] Counted = { "Food", "Wood", "Stone", "Leaf", "Water", "Coconut" };
    private static readonly string[] Interactive = { "LevelComplete", "SubmarineEntDoor", "ChestLid", "Mobile", "PhoneDoor" };
    /// <summary>Buttons a level may need pressed when they show: the controller field that holds each, and its value.</summary>
    private static readonly (string target, Func<UIManager, GameObject?> button)[] NeededButtons =
    {
        ("UIManager.PickBtnTPS", u => u.PickBtnTPS), ("UIManager.PickBtnFPS", u => u.PickBtnFPS),
        ("UIManager.StoneButton", u => u.StoneButton), ("UIManager.WoodButton", u => u.WoodButton),
        ("UIManager.StoneButtonFPS", u => u.StoneButtonFPS), ("UIManager.WoodButtonFPS", u => u.WoodButtonFPS),
        ("UIManager.BuildBtn", u => u.BuildBtn),
    };
    /// <summary>The buttons the driver may press, as "Controller.field" targets, for the content check.</summary>
    public static IEnumerable<string> ButtonTargets => NeededButtons.Select(b => b.target);
    private const float GiveUpAfterNoProgress = 60f;
    private const float SkipSeconds = 30f;

    private readonly Runtime _runtime;
    private readonly Pilot _pilot;
    private readonly Dictionary<GameObject, float> _skipUntil = new();
    private readonly List<Props> _props = new();
    private readonly float _start;
    private string _doing = "waiting for the level to start";
    private GameObject? _target;
    private float _targetSince;
    private float _lastProgress;
    private int _lastCollected = -1;
    private bool _mouseDown;
    private float _lastClick = -10f;
    private readonly Dictionary<string, float> _pressedAt = new();
    private readonly HashSet<GameObject> _visited = new();
    /// <summary>Where the player is and what the driver does, once a second, for looking into a level that does not finish.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("CASTAWAY_AUTOPLAY_TRACE") == "1";
    private float _lastTrace = -10f;

    private Playthrough(Runtime runtime, int level, int mode, bool pad)
    {
        _runtime = runtime;
        _pilot = new Pilot(runtime) { Pad = pad };
        Pad = pad;
        Level = level;
        Mode = mode;
        _start = runtime.Time.unscaledTime;
        _lastProgress = _start;
    }

    public int Level { get; }
    /// <summary>Whether it plays by the pad alone: sticks and pad buttons, never a key or the mouse.</summary>
    public bool Pad { get; }
    public int Mode { get; }
    public bool Finished { get; private set; }
    /// <summary>0 when the level was completed, 1 when it failed, timed out or the driver got stuck.</summary>
    public int ExitCode { get; private set; } = 1;
    /// <summary>The line to print when finished: "level N mode M complete in S s", or what it was trying.</summary>
    public string Report { get; private set; } = "";
    /// <summary>What the driver is doing now, in a few words.</summary>
    public string Doing => _doing;

    public static Playthrough Attach(Runtime runtime, int level, int mode, bool pad = false)
    {
        var p = new Playthrough(runtime, level, mode, pad);
        runtime.AddFrameListener(p);
        runtime.Log.Info($"autoplay: playing level {level} mode {mode}{(pad ? " by the pad" : "")}");
        return p;
    }

    void IFrameListener.AfterFrame(float unscaledDt)
    {
        // The next frame starts with the host's real input; ours goes on top of it.
        if (!Finished) _runtime.RunOnMainThread(_drive ??= Drive);
    }

    private float Now => _runtime.Time.unscaledTime;
    private Action? _drive;

    // What it is doing is said in words for the trace and the report; the words are made again only when
    // what they say changes, so a frame of walking makes no garbage.
    private string? _sayFormat, _sayName, _sayOther;
    private float _sayA, _sayB;

    private void Say(string format, string? name, float a = 0, float b = 0, string? other = null)
    {
        if (ReferenceEquals(format, _sayFormat) && ReferenceEquals(name, _sayName) && ReferenceEquals(other, _sayOther) && a == _sayA && b == _sayB) return;
        (_sayFormat, _sayName, _sayOther, _sayA, _sayB) = (format, name, other, a, b);
        _doing = string.Format(format, name, a, b, other);
    }

    private void Say(string what)
    {
        _sayFormat = null;
        _doing = what;
    }

    private void Drive()
    {
        if (Finished) return;
        // The driver turns the view the way of the held right button, whatever mouse look the store chose.
        KitInput.For(_runtime).lookWithoutButton = false;
        float elapsed = Now - _start;
        if (_mouseDown)
        {
            _runtime.Input.SetMouseButton(false);
            _mouseDown = false;
        }
        if (_keyDown != Key.None)
        {
            _runtime.Input.SetKey(_keyDown, false);
            _keyDown = Key.None;
        }
        if (_padDown is { } down)
        {
            _runtime.Input.SetPadButton(down, false);
            _padDown = null;
        }
        if (_runtime.ActiveSceneName != GameBoot.GameplayScene)
        {
            if (elapsed > 5f) Fail($"the game left the gameplay scene (now \"{_runtime.ActiveSceneName}\")");
            return;
        }
        var ui = UIManager.instance;
        var handler = GamePlayHandler.instance;
        if (ui == null || handler == null || handler.GameLevels.Count <= Level) return;
        var record = handler.GameLevels[Level];

        if (Shown(ui.LevelCompletePanel))
        {
            Succeed(elapsed);
            return;
        }
        if (Shown(ui.LevelFailPanel)) { Fail($"the level failed ({Bars(ui)})"); return; }
        if (Shown(ui.WatchPanel)) { Fail("the time ran out"); return; }
        float limit = (float)handler.CamLength + record.Time + 30f;
        if (elapsed > limit) { Fail($"no end after {elapsed:0} s"); return; }

        var player = record.Player;
        if (player == null || !player.activeInHierarchy || elapsed < handler.CamLength)
        {
            Say("watching the opening fly-over");
            _pilot.ClearGoal();
            _pilot.Steer(player?.transform ?? handler.transform, _runtime.Time.unscaledDeltaTime);
            _lastProgress = Now;
            return;
        }

        if (Trace && Now - _lastTrace >= 1f)
        {
            _lastTrace = Now;
            var at = player.transform.position;
            _runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: {0:0.0} s at ({1:0.0}, {2:0.00}, {3:0.0}) {4}",
                elapsed, at.X, at.Y, at.Z, _doing));
        }
        int progress = Progress(handler, record);
        if (progress != _lastCollected)
        {
            _lastCollected = progress;
            _lastProgress = Now;
        }
        // The stamp is up: the level is won and ends on its own.
        if (ui.CompleteImg != null && ui.CompleteImg.transform.localScale.X > 0.01f)
        {
            Say("watching the level end");
            _pilot.ClearGoal();
            _pilot.Steer(player.transform, _runtime.Time.deltaTime);
            return;
        }
        if (PressNeededButton(ui)) return;
        if (UseTools(ui, handler, record, player))
        {
            if (Now - _lastProgress > GiveUpAfterNoProgress) Fail($"no progress for {GiveUpAfterNoProgress:0} s");
            return;
        }

        var target = PickTarget(handler, record, player.transform.position, out string label);
        if (target != _target)
        {
            _target = target;
            _targetSince = Now;
            _lastProgress = Now;
        }
        if (target == null)
        {
            Say("waiting for the level to end");
            _pilot.ClearGoal();
        }
        else
        {
            var at = target.transform.position;
            Say("walking to {0} at ({1:0.0}, {2:0.0})", label, MathF.Round(at.X, 1), MathF.Round(at.Z, 1));
            _pilot.SetGoal(at);
            // A target it cannot reach is left for a while; another may open the way.
            if (_pilot.Unsticks > 8 || !_pilot.HasWay && Now - _targetSince > 3f)
            {
                _runtime.Log.Info($"autoplay: leaving {label} for now ({(_pilot.HasWay ? "stuck" : "no way there")})");
                _skipUntil[target] = Now + SkipSeconds;
                _target = null;
            }
        }
        _pilot.Steer(player.transform, _runtime.Time.deltaTime);
        if (Now - _lastProgress > GiveUpAfterNoProgress)
            Fail(target == null ? $"nothing happened for {GiveUpAfterNoProgress:0} s" : $"no progress for {GiveUpAfterNoProgress:0} s");
    }

    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    private static string Bars(UIManager ui) => string.Format(CultureInfo.InvariantCulture,
        "health {0:0.00}, food {1:0.00}, water {2:0.00}",
        ui.HealthCompImg?.fillAmount ?? -1, ui.FoodCompImg?.fillAmount ?? -1, ui.WaterCompImg?.fillAmount ?? -1);

    /// <summary>Clicks a button the level is waiting for, through the same hit test as the mouse.</summary>
    private bool PressNeededButton(UIManager ui)
    {
        if (Now - _lastClick < 1f) return false;
        foreach (var (target, button) in NeededButtons)
        {
            // Most are hidden most of the time; the hit test walks the scene and lays the UI out, so
            // it is only asked about those that show. One that went away and came back (the pick
            // button for the next fish) is new again.
            if (button(ui) is not { activeInHierarchy: true })
            {
                _pressedAt.Remove(target);
                continue;
            }
            // A button still there after a press is not what the level waits for; leave it a while.
            if (_pressedAt.TryGetValue(target, out var at) && Now - at < 15f) continue;
            if (!UIDriver.IsClickable(_runtime, target)) continue;
            var go = UIDriver.Resolve(_runtime, target)!;
            var p = UIDriver.AimPoint(_runtime, go);
            if (p == null) continue;
            var pad = Pad ? PadButtonOf(go) : null;
            if (Pad && pad == null) continue;
            Say("pressing {0}", go.name);
            _pilot.Release();
            PressAt(p.Value, pad);
            _lastClick = Now;
            _pressedAt[target] = Now;
            _lastProgress = Now;
            return true;
        }
        return false;
    }

    /// <summary>The next thing to walk to: a pickup still needed, then anything that ends the level, then the guide's task.</summary>
    private GameObject? PickTarget(GamePlayHandler handler, levels record, Vector3 from, out string label)
    {
        // A marker that went away and shows again (the step it arms came back) is new again.
        _visited.RemoveWhere(go => !go.activeInHierarchy);
        _props.Clear();
        foreach (var group in record.GProps)
            if (group != null) { group.GetComponentsInChildren(_propsOfGroup); _props.AddRange(_propsOfGroup); }
        if (record.LevelHandler != null) { record.LevelHandler.GetComponentsInChildren(_propsOfGroup); _props.AddRange(_propsOfGroup); }

        // Like a player who follows the guide: what lies near the task it points at comes first.
        var task = DestinationFinderManager.instance?.currentTarget;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var p in _props)
        {
            var go = p.gameObject;
            if (!go.activeInHierarchy || Skipped(go)) continue;
            float score;
            if (Array.IndexOf(Counted, go.tag) >= 0) score = Needed(handler, record, go.tag) ? 0f : 10_000f;
            else if (Array.IndexOf(Interactive, go.tag) >= 0 && p.enabled && StillToDo(go, from)) score = 20_000f;
            else continue;
            Consider(go, score, from, task, ref best, ref bestScore);
        }
        // The glowing markers of the hut, the submarine, the table and the helicopter.
        if (UIManager.instance?.BuildingMarkers is { } markers)
        {
            markers.GetComponentsInChildren(_markers);
            foreach (var m in _markers)
                if (!Skipped(m.gameObject) && StillToDo(m.gameObject, from))
                    Consider(m.gameObject, 20_000f, from, task, ref best, ref bestScore);
        }
        if (best != null)
        {
            label = best.name;
            return best;
        }
        if (task != null && task.gameObject.activeInHierarchy && !Skipped(task.gameObject) &&
            Vector3.Distance(Flat(from), Flat(task.position)) > 3f)
        {
            if (!ReferenceEquals(_taskLabelOf, task.gameObject.name)) { _taskLabelOf = task.gameObject.name; _taskLabel = "the task " + _taskLabelOf; }
            label = _taskLabel!;
            return task.gameObject;
        }
        label = "";
        return null;
    }

    private readonly List<Props> _propsOfGroup = new();
    private readonly List<MarkerController> _markers = new();
    private string? _taskLabelOf, _taskLabel;

    private static void Consider(GameObject go, float score, Vector3 from, Transform? task, ref GameObject? best, ref float bestScore)
    {
        score += Vector3.Distance(from, go.transform.position);
        if (task != null) score += Vector3.Distance(Flat(task.position), Flat(go.transform.position));
        if (score < bestScore) { bestScore = score; best = go; }
    }

    private bool Skipped(GameObject go) => _skipUntil.TryGetValue(go, out var until) && Now < until;

    /// <summary>
    /// A door, chest or marker the player has stood in has done its part, like a player who does not
    /// walk back into an open door; a chest is the exception while its briefcase is still inside.
    /// </summary>
    private bool StillToDo(GameObject go, Vector3 from)
    {
        if (go.CompareTag("ChestLid") && UIManager.instance?.RealBreifcase is { activeSelf: false }) return false;
        if (_visited.Contains(go)) return go.CompareTag("ChestLid");
        if (!Inside(go, from)) return true;
        _visited.Add(go);
        // A new step may bring back a button pressed a moment ago (the build button for the next piece).
        _pressedAt.Clear();
        return go.CompareTag("ChestLid");
    }

    /// <summary>Whether a point stands in the object's trigger volume (its middle part, as a walker reaches it).</summary>
    private static bool Inside(GameObject go, Vector3 p)
    {
        if (go.GetComponent<Collider>() is { isTrigger: true } c)
        {
            var d = Flat(p) - Flat(go.transform.position);
            float reach = c switch
            {
                SphereCollider s => s.radius,
                BoxCollider b => MathF.Min(b.size.X, b.size.Z) * 0.5f,
                _ => 1f,
            };
            return d.Length() < reach * 0.8f;
        }
        return false;
    }

    private static bool Needed(GamePlayHandler h, levels r, string tag) => tag switch
    {
        "Food" => h.FoodCollected < r.FoodToCollect,
        "Wood" => h.WoodCollected < r.WoodToCollect,
        "Stone" => h.StoneCollected < r.StoneToCollect,
        "Leaf" => h.leafCollected < r.leafToCollect,
        "Water" => h.WaterCollected < r.WaterToCollect,
        "Coconut" => h.coconutCollected < r.coconutToCollect,
        _ => false,
    };

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Succeed(float elapsed)
    {
        Finish(0, string.Format(CultureInfo.InvariantCulture, "level {0} mode {1} complete in {2:0.0} s", Level, Mode, elapsed));
    }

    private void Fail(string what)
    {
        Finish(1, $"level {Level} mode {Mode} not completed: {what} while {_doing}");
    }

    private void Finish(int code, string report)
    {
        Finished = true;
        ExitCode = code;
        Report = report;
        _pilot.Release();
        _runtime.Log.Info("autoplay: " + report);
    }
}
