using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Desktop;

/// <summary>
/// Plays an input script against the running game, one acting step a frame. It runs after the real
/// input was fed, so a scripted click wins over wherever the real mouse is.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly string _file;
    private int _next;
    private double? _waitUntil;
    private Vector2? _releaseAt;
    private Key? _releaseKey;
    private PadButton? _releasePad;

    /// <param name="file">The script's file, for the messages that name a step's line.</param>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, string file)
    {
        _steps = steps;
        // Named on the command line: in messages, escaped and cut like any text from outside.
        _file = LogText.Outside(file);
    }

    public bool Finished => _next >= _steps.Count && _releaseAt == null && _releaseKey == null && _releasePad == null;
    /// <summary>A screenshot the host should take after drawing this frame; it clears it once taken.</summary>
    public string? ScreenshotRequest;
    public bool QuitRequest { get; private set; }
    /// <summary>Click targets that were not there when their step came; the run ends with a failure.</summary>
    public List<string> Missing { get; } = new();
    /// <summary>Why the script cannot go on (a scene it waited for did not come); the run ends at once with a failure.</summary>
    public string? Failure { get; private set; }

    /// <summary>Sets this frame's scripted input; call after the host fed the real input, before Tick.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        var input = runtime.Input;
        if (_releaseAt is { } p)
        {
            // The press was held for one frame; let go where it was pressed.
            input.mousePosition = p;
            input.SetMouseButton(false);
            _releaseAt = null;
            return;
        }
        if (_releaseKey is { } k)
        {
            input.SetKey(k, false);
            _releaseKey = null;
            return;
        }
        if (_releasePad is { } b)
        {
            input.SetPadButton(b, false);
            _releasePad = null;
            return;
        }
        while (_next < _steps.Count && !QuitRequest && Failure == null)
        {
            var step = _steps[_next];
            if (step.Action is ScriptAction.Wait or ScriptAction.WaitScene)
            {
                if (!Waited(runtime, step)) return;
                _waitUntil = null;
                _next++;
                continue;
            }
            _next++;
            switch (step.Action)
            {
                case ScriptAction.Click:
                    if (Click(runtime, step)) return;
                    continue;
                case ScriptAction.Type:
                    foreach (var c in step.Argument) input.Type(c);
                    return;
                case ScriptAction.Key:
                    input.SetKey(step.Key, true);
                    _releaseKey = step.Key;
                    return;
                case ScriptAction.Pad:
                    input.SetPadButton(step.PadButton, true);
                    _releasePad = step.PadButton;
                    return;
                case ScriptAction.Screenshot:
                    ScreenshotRequest = step.Argument;
                    return;
                case ScriptAction.Quit:
                    QuitRequest = true;
                    return;
                case ScriptAction.Focus:
                    runtime.NotifyFocus(step.Argument == "in");
                    return;
                case ScriptAction.Minimise:
                    runtime.NotifyPause(step.Argument == "on");
                    return;
                case ScriptAction.Crash:
                    // Thrown from inside the frame, where a fault of the game's own would be.
                    runtime.RunOnMainThread(() => throw new ScriptedCrashException($"{_file}:{step.Line}: the script asked for a crash"));
                    return;
            }
        }
    }

    /// <summary>Whether the wait of this step is over; a wait-scene whose time ran out sets the failure.</summary>
    private bool Waited(Runtime runtime, ScriptStep step)
    {
        double now = runtime.Time.unscaledTime;
        if (step.Action == ScriptAction.WaitScene)
        {
            if (runtime.ActiveSceneName == step.Argument)
            {
                runtime.Log.Info($"script line {step.Line}: wait-scene {LogText.Outside(step.Argument)}: active at {now:0.00} s of game time");
                return true;
            }
            if (!runtime.Scenes.Exists(step.Argument))
            {
                Failure = $"{_file}:{step.Line}: wait-scene {LogText.Outside(step.Argument)}: there is no such scene in {runtime.Scenes.ContentDir}/scenes";
                return false;
            }
        }
        _waitUntil ??= now + step.Seconds;
        if (now < _waitUntil - 1e-6) return false;
        if (step.Action == ScriptAction.WaitScene)
        {
            Failure = $"{_file}:{step.Line}: wait-scene {LogText.Outside(step.Argument)}: still not the active scene after {step.Seconds:0.##} s of game time; " +
                      $"the active scene is \"{runtime.ActiveSceneName}\"";
            return false;
        }
        return true;
    }

    private static bool IsEditable(Runtime runtime, GameObject go, Vector2 aim)
    {
        var hit = runtime.UI.HitTest(aim)?.gameObject;
        if (hit == null) return false;
        var field = hit.GetComponentInParent<InputField>();
        if (field != null && field.gameObject == go) return field.interactable && field.isActiveAndEnabled;
        var slider = hit.GetComponentInParent<Slider>();
        return slider != null && slider.gameObject == go && slider.interactable && slider.isActiveAndEnabled;
    }

    private bool Click(Runtime runtime, ScriptStep step)
    {
        var why = UIDriver.WhyNotClickable(runtime, step.Argument);
        var go = UIDriver.Resolve(runtime, step.Argument);
        var aim = go == null ? null : UIDriver.AimPoint(runtime, go);
        if (go == null)
        {
            Missing.Add($"line {step.Line}: {LogText.Outside(step.Argument)}");
            runtime.Log.Warning($"script line {step.Line}: click {LogText.Outside(step.Argument)}: no such object in scene \"{runtime.ActiveSceneName}\"");
            return false;
        }
        // Fields and sliders take clicks too, though they are not buttons.
        if (why != null && aim != null && IsEditable(runtime, go, aim.Value)) why = null;
        if (why != null) runtime.Log.Warning($"script line {step.Line}: click {LogText.Outside(step.Argument)} will not press it: {why}");
        else runtime.Log.Info($"script line {step.Line}: click {LogText.Outside(step.Argument)}");
        // Something on screen is still pressed, as a player's click would be: the hit test decides.
        if (aim == null) return false;
        var input = runtime.Input;
        input.mousePosition = aim.Value;
        runtime.UI.PointerMoved(aim.Value);
        input.SetMouseButton(true);
        _releaseAt = aim.Value;
        return true;
    }
}
