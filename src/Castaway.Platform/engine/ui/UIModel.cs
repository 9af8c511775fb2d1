using System.Numerics;

namespace Castaway.Platform;

/// <summary>
/// The UI of all loaded scenes: lays out rectangles for the window size, keeps the draw order, answers
/// hit tests and turns pointer and keyboard input into clicks, drags and typing.
/// </summary>
public sealed class UIModel
{
    private readonly Runtime _runtime;
    private readonly List<UILayer> _layers = new();
    private readonly List<UIRect> _drawList = new();
    private bool _dirty = true;
    private int _stamp;
    private Button? _pressed;
    private Slider? _dragging;
    private InputField? _focused;
    private readonly FocusWalk _walk;

    internal UIModel(Runtime runtime) { _runtime = runtime; _walk = new FocusWalk(this); }

    /// <summary>The window size in pixels; the host sets it each frame.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>Raised for every click a button takes; the host plays no sound for it, the game does.</summary>
    public event Action<Button>? Clicked;

    public InputField? FocusedField => _focused;

    /// <summary>
    /// The button the arrow keys and the d-pad have walked to, while its focus ring is on show (from
    /// the first walking press until the mouse moves); checked against the screen as it is now.
    /// </summary>
    public Button? FocusedButton => _walk.Current();

    internal void OnStructureChanged() => _dirty = true;
    internal void OnObjectsDestroyed()
    {
        _dirty = true;
        if (_pressed?.IsDestroyed == true) _pressed = null;
        if (_dragging?.IsDestroyed == true) _dragging = null;
        if (_focused?.IsDestroyed == true) _focused = null;
    }

    internal void RaiseClicked(Button b) => Clicked?.Invoke(b);

    /// <summary>Every visible rectangle, back to front, laid out for the current window size.</summary>
    public IReadOnlyList<UIRect> Layout()
    {
        if (_dirty) RebuildLayers();
        _stamp++;
        _drawList.Clear();
        foreach (var layer in _layers)
        {
            if (!layer.isActiveAndEnabled) continue;
            float scale = layer.FitScale(ScreenSize);
            if (scale <= 0) continue;
            // The layer covers the window; its reference-pixel size keeps the window's aspect.
            var size = ScreenSize / scale;
            LayoutTree(layer.transform, Vector2.Zero, size, scale, Vector2.Zero);
        }
        return _drawList;
    }

    private void LayoutTree(Transform t, Vector2 parentOrigin, Vector2 parentSize, float scale, Vector2 screenOrigin)
    {
        // parentOrigin and parentSize are in the parent's reference pixels; scale turns them into window pixels.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            if (!go.activeSelf) continue;
            var rect = go.GetComponent<UIRect>();
            if (rect == null)
            {
                LayoutTree(child, parentOrigin, parentSize, scale, screenOrigin);
                continue;
            }
            var size = rect.SizeIn(parentSize);
            var anchorLo = rect.anchorMin * parentSize;
            var anchorHi = rect.anchorMax * parentSize;
            var anchorPoint = anchorLo + (anchorHi - anchorLo) * rect.pivot;
            var pivotPos = anchorPoint + rect.anchoredPosition;
            var s = new Vector2(child.localScale.X, child.localScale.Y);
            // Folded to nothing (a panel before it pops in, a bar tucked away): nothing of it draws or
            // takes a click, and its texts do not shrink into a smudge.
            if (s.X == 0 || s.Y == 0) continue;
            var topLeft = pivotPos - rect.pivot * size * s;
            var screenTopLeft = screenOrigin + topLeft * scale;
            rect.screenRect = new ScreenRect(screenTopLeft.X, screenTopLeft.Y, size.X * s.X * scale, size.Y * s.Y * scale);
            rect.layoutStamp = _stamp;
            _drawList.Add(rect);
            // Children lay out in this rectangle's own space, scaled with it.
            LayoutTree(child, Vector2.Zero, size, scale * MathF.Max(Math.Min(s.X, s.Y), 0f), screenTopLeft);
        }
    }

    private void RebuildLayers()
    {
        _dirty = false;
        _layers.Clear();
        foreach (var scene in _runtime.LoadedScenes())
            foreach (var root in scene.roots)
                CollectLayers(root.transform);
        _layers.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
    }

    private void CollectLayers(Transform t)
    {
        var layer = t.gameObject.GetComponent<UILayer>();
        if (layer != null) { _layers.Add(layer); return; }
        for (int i = 0; i < t.childCount; i++) CollectLayers(t.GetChild(i));
    }

    /// <summary>Whether the object's UI layer (if it is under one) draws.</summary>
    public bool IsLayerOn(GameObject go)
    {
        var layer = go.GetComponentInParent<UILayer>();
        return layer == null || layer.isActiveAndEnabled;
    }

    /// <summary>The topmost rectangle at a window point that takes clicks, or none.</summary>
    public UIRect? HitTest(Vector2 point) => TopmostAt(Layout(), point);

    internal static UIRect? TopmostAt(IReadOnlyList<UIRect> list, Vector2 point)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!r.screenRect.Contains(point) || !r.gameObject.activeInHierarchy) continue;
            // Something shrunk to nothing (a button scaled to 0 before it pops in) takes no clicks.
            if (r.screenRect.width <= 0 || r.screenRect.height <= 0) continue;
            var g = r.GetComponent<Graphic>();
            bool target = g != null && g.raycastTarget && g.enabled;
            if (!target && r.GetComponent<Button>() == null && r.GetComponent<InputField>() == null) continue;
            return r;
        }
        return null;
    }

    /// <summary>The button a click at this point would press, if any.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var hit = HitTest(point);
        var b = hit?.gameObject.GetComponentInParent<Button>();
        return b != null && b.IsClickable ? b : null;
    }

    internal void ProcessInput()
    {
        var input = _runtime.Input;
        input.startKey = PlayingLevel() ? Key.Escape : Key.Enter;
        var p = input.mousePosition;
        if (input.mousePressed) _walk.Hide();
        if (input.mousePressed || input.mouseReleased || input.mouseHeld || _pressed != null) UpdateHover(p);

        if (input.mousePressed)
        {
            var hit = HitTest(p);
            var field = hit?.gameObject.GetComponentInParent<InputField>();
            if (_focused != null && _focused != field) _focused.Focus(false);
            if (field != null && field.interactable && field.isActiveAndEnabled) { _focused = field; field.Focus(true); }
            else _focused = null;

            var slider = hit?.gameObject.GetComponentInParent<Slider>();
            if (slider != null && slider.interactable && slider.isActiveAndEnabled) { _dragging = slider; Drag(slider, p); }
            else
            {
                _pressed = hit?.gameObject.GetComponentInParent<Button>();
                if (_pressed != null && !_pressed.IsClickable) _pressed = null;
                if (_pressed != null) _pressed.isHeld = true;
            }
        }
        else if (input.mouseHeld && _dragging != null) Drag(_dragging, p);

        if (input.mouseReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            _dragging = null;
            if (pressed != null)
            {
                pressed.isHeld = false;
                if (pressed.IsClickable && ButtonAt(p) == pressed) pressed.Click();
            }
        }

        // A text field that has the keyboard keeps its arrows and its Enter.
        if (_focused == null) _walk.Process(input);

        if (_focused != null)
        {
            if (!_focused.isActiveAndEnabled) { _focused.Focus(false); _focused = null; return; }
            foreach (var c in input.typedThisFrame) _focused.Type(c);
            if (input.GetKeyDown(Key.Backspace)) _focused.Backspace();
            if (input.GetKeyDown(Key.Left)) _focused.caretPosition = Math.Max(0, _focused.caretPosition - 1);
            if (input.GetKeyDown(Key.Right)) _focused.caretPosition = Math.Min(_focused.text.Length, _focused.caretPosition + 1);
            if (input.GetKeyDown(Key.Enter)) { var f = _focused; _focused = null; f.Submit(); }
        }
    }

    private Button? _hovered;

    private void UpdateHover(Vector2 p)
    {
        var now = ButtonAt(p);
        if (now == _hovered) return;
        if (_hovered != null) _hovered.isHovered = false;
        _hovered = now;
        if (now != null) now.isHovered = true;
    }

    /// <summary>Hover looks for a pointer that moved without pressing; the host calls it when the mouse moves.</summary>
    public void PointerMoved(Vector2 p)
    {
        _walk.Hide();
        UpdateHover(p);
    }

    /// <summary>Whether a level's HUD is up (a layer the walk leaves alone): the pad's Start then pauses.</summary>
    private bool PlayingLevel()
    {
        if (_dirty) RebuildLayers();
        foreach (var layer in _layers)
            if (layer.navigation == UINavigation.None && layer.isActiveAndEnabled) return true;
        return false;
    }

    private static void Drag(Slider s, Vector2 p)
    {
        var r = s.GetComponent<UIRect>();
        if (r == null || r.screenRect.width <= 0) return;
        float t = Math.Clamp((p.X - r.screenRect.x) / r.screenRect.width, 0f, 1f);
        s.value = s.minValue + t * (s.maxValue - s.minValue);
    }

    /// <summary>Gives the keyboard to a field, as a click on it would.</summary>
    public void Focus(InputField field)
    {
        if (_focused != null && _focused != field) _focused.Focus(false);
        _focused = field;
        field.Focus(true);
    }
}
