using System.Numerics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// The on-screen control layer: a joystick that writes the "Horizontal" and "Vertical" axes while it
/// is dragged, beside ordinary UI buttons (jump, attack, throw) bound in the scene. Put it on the
/// layer's root; showing and hiding the object or its <see cref="UILayer"/> shows and hides the controls.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>The joystick's base: a press inside it starts a drag.</summary>
    public UIRect? joystick;
    /// <summary>The knob image moved with the drag.</summary>
    public UIRect? knob;
    /// <summary>How far the knob travels from the centre for a full axis, in reference pixels.</summary>
    public float range = 60f;
    /// <summary>Axis values below this are read as zero, so a resting thumb does not walk.</summary>
    public float deadZone = 0.1f;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    private bool _dragging;
    private Vector2 _value;

    /// <summary>Whether the joystick is held now.</summary>
    public bool isDragging => _dragging;
    /// <summary>The joystick's value, x right, y up, at most length 1.</summary>
    public Vector2 value => _value;
    /// <summary>Whether the layer is drawn and takes input.</summary>
    public bool visible => isActiveAndEnabled && runtime.UI.IsLayerOn(gameObject);

    protected internal override void OnEnable() => KitInput.For(runtime).Add(this);
    protected internal override void OnDisable() { KitInput.For(runtime).Remove(this); Release(); }

    /// <summary>Shows the layer.</summary>
    public void Show() => SetVisible(true);
    /// <summary>Hides the layer; a drag in progress ends.</summary>
    public void Hide() => SetVisible(false);

    public void SetVisible(bool on)
    {
        var layer = GetComponent<UILayer>();
        if (layer != null) layer.enabled = on;
        else gameObject.SetActive(on);
        if (!on) Release();
    }

    protected internal override void Update() => KitInput.For(runtime).Sample();

    internal void Sample()
    {
        var input = runtime.Input;
        if (!visible || joystick == null) { Release(); return; }
        if (input.mousePressed)
        {
            runtime.UI.Layout();
            if (joystick.layoutStamp >= 0 && joystick.screenRect.Contains(input.mousePosition)) _dragging = true;
        }
        if (_dragging && !input.mouseHeld && !input.mousePressed) { Release(); return; }
        if (!_dragging) return;
        var centre = joystick.screenRect.center;
        float scale = LayerScale();
        var offset = (input.mousePosition - centre) / scale;
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        if (knob != null) knob.anchoredPosition = offset;
        // Screen y grows downward; the axis grows upward.
        var v = new Vector2(offset.X, -offset.Y) / MathF.Max(1, range);
        _value = v.Length() < deadZone ? Vector2.Zero : v;
        input.SetAxis(horizontalAxis, _value.X);
        input.SetAxis(verticalAxis, _value.Y);
    }

    private float LayerScale() => gameObject.GetComponentInParent<UILayer>()?.CurrentScale() ?? 1f;

    private void Release()
    {
        _dragging = false;
        _value = Vector2.Zero;
        if (knob != null && !knob.IsDestroyed) knob.anchoredPosition = Vector2.Zero;
    }
}
