using System.Numerics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// Turns a drag over its own screen rectangle into the horizontal swipe axis ("Mouse X"): camera look
/// on a touch screen, turning an object by swiping. Presses that start on a button stay clicks.
/// </summary>
public sealed class SwipeAxis : Behaviour
{
    public string axis = "Mouse X";
    /// <summary>Axis units per reference pixel dragged.</summary>
    public float sensitivity = 0.2f;

    private bool _dragging;
    private Vector2 _last;

    /// <summary>Whether a swipe is in progress.</summary>
    public bool isDragging => _dragging;
    /// <summary>The axis value written this frame.</summary>
    public float value { get; private set; }

    protected internal override void OnEnable() => KitInput.For(runtime).Add(this);
    protected internal override void OnDisable() { KitInput.For(runtime).Remove(this); _dragging = false; value = 0; }

    protected internal override void Update() => KitInput.For(runtime).Sample();

    internal void Sample()
    {
        var input = runtime.Input;
        value = 0;
        var rect = GetComponent<UIRect>();
        if (rect == null || !isActiveAndEnabled || !runtime.UI.IsLayerOn(gameObject)) { _dragging = false; return; }
        if (input.mousePressed)
        {
            runtime.UI.Layout();
            var p = input.mousePosition;
            if (rect.layoutStamp >= 0 && rect.screenRect.Contains(p) && runtime.UI.ButtonAt(p) == null)
            {
                _dragging = true;
                _last = p;
            }
        }
        if (_dragging && !input.mouseHeld && !input.mousePressed) { _dragging = false; return; }
        if (!_dragging) return;
        float scale = gameObject.GetComponentInParent<UILayer>()?.CurrentScale() ?? 1f;
        float dx = (input.mousePosition.X - _last.X) / scale;
        _last = input.mousePosition;
        value = dx * sensitivity;
        input.SetAxis(axis, value);
    }
}
