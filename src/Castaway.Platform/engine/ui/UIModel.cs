using System.Numerics;

namespace Castaway.Platform.UI;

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
    private bool _stale = true;
    private int _stamp;
    private Button? _pressed;
    private Slider? _dragging;
    private InputField? _focused;
    private readonly FocusWalk _walk;
    private readonly List<ModalPanel> _modals = new();
    private readonly List<(ModalPanel modal, UIRect rect)> _showing = new();

    internal UIModel(Runtime runtime) { _runtime = runtime; _walk = new FocusWalk(this); }

    /// <summary>The window size in pixels; the host sets it each frame.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>No text is drawn smaller than this many window pixels (at its resting scale).</summary>
    public const float MinTextPixels = 12f;

    /// <summary>How much larger than designed the interface's text is drawn (the player's text size); a text that does not fit at it is drawn smaller until it does.</summary>
    public float TextScale = 1f;

    /// <summary>Whether the host shows the frames a second in a corner of the window.</summary>
    public bool ShowFrameRate;

    private TextMeasure? _measure;

    /// <summary>How text is measured for layout: the UI typeface of the content folder, unless the host sets its own.</summary>
    public TextMeasure Measure
    {
        get => _measure ??= TextMeasure.Load(Path.Combine(_runtime.Scenes.ContentDir, "fonts"), _runtime.Log);
        set => _measure = value;
    }

    /// <summary>Raised for every click a button takes; the host plays no sound for it, the game does.</summary>
    public event Action<Button>? Clicked;

    public InputField? FocusedField => _focused;

    /// <summary>
    /// The button the arrow keys and the d-pad have walked to, while its focus ring is on show (from
    /// the first walking press until the mouse moves); checked against the screen as it is now.
    /// </summary>
    public Button? FocusedButton => _walk.Current() as Button;

    /// <summary>What has the walk's focus ring: a button or a slider (whose Left and Right then move it).</summary>
    public Behaviour? Focused => _walk.Current();

    /// <summary>
    /// An object somewhere was switched or given a component. The layers themselves hear their own
    /// switching, so only the trees are walked afresh: the world switches things every frame, and finding
    /// the layers means looking through every object of every scene.
    /// </summary>
    internal void OnStructureChanged() => _stale = true;
    internal void OnLayersChanged() => _dirty = true;
    internal void OnObjectsDestroyed()
    {
        _dirty = true;
        if (_pressed?.IsDestroyed == true) _pressed = null;
        if (_dragging?.IsDestroyed == true) _dragging = null;
        if (_focused?.IsDestroyed == true) _focused = null;
    }

    internal void RaiseClicked(Button b) => Clicked?.Invoke(b);

    internal void AddModal(ModalPanel m) { if (!_modals.Contains(m)) _modals.Add(m); }
    internal void RemoveModal(ModalPanel m) => _modals.Remove(m);

    /// <summary>
    /// The modal layer that owns the input now: of those showing (active, their rectangle laid out on a
    /// layer that draws), the one drawn last. None when no modal is up.
    /// </summary>
    public ModalPanel? TopModal()
    {
        if (_modals.Count == 0) return null;
        var list = Layout();
        _showing.Clear();
        foreach (var m in _modals)
            if (m.isActiveAndEnabled && m.GetComponent<UIRect>() is { } rect) _showing.Add((m, rect));
        if (_showing.Count == 0) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            foreach (var (m, rect) in _showing)
                if (list[i] == rect) return m;
        return null;
    }

    /// <summary>Whether a rectangle is one the input may reach: anything while no modal is up, else only what is under the top one.</summary>
    private static bool Reachable(UIRect r, Transform? under) => under == null || r.transform.IsChildOf(under);

    /// <summary>
    /// Every visible rectangle, back to front, laid out for the current window size. The layout is kept
    /// between calls: each call checks what it was made from (the objects under each layer, their
    /// activation, rectangles, positions and scales, the layers and the window size) and works out again
    /// only what changed, so a still screen costs a walk of comparisons and the list is the same one.
    /// </summary>
    public IReadOnlyList<UIRect> Layout()
    {
        if (_dirty) RebuildLayers();
        _stamp++;
        if (_stale || !LayersAsLaidOut()) Rewalk();
        else
        {
            var change = Check();
            if (change == Change.Structure) Rewalk();
            else if (change == Change.Values) Place();
        }
        return _drawList;
    }

    // The trees under the layers as the last walk found them, in draw order (pre-order). A node is an
    // object the walk visits: a layer, an object with a rectangle, or one without that passes its
    // parent's space on. Each keeps what its place was worked out from and the space it gives its children.
    private struct Node
    {
        public Transform T;
        public UIRect? Rect;
        /// <summary>The node whose space this one lays out in (its own for a layer).</summary>
        public int Space;
        /// <summary>One past the last node under this one.</summary>
        public int End;
        public int KidsStart, KidsCount;
        public Vector2 AnchorMin, AnchorMax, Pivot, SizeDelta, Position, Scale;
        // The space children lay out in: top-left in window pixels, size in reference pixels, window pixels per reference pixel.
        public Vector2 Origin, Size;
        public float Unit;
        /// <summary>The fit of the layer the node is under.</summary>
        public float LayerScale;
        /// <summary>Scaled to nothing when last placed: what is under it was not placed, so only its own inputs count.</summary>
        public bool Folded;
    }

    private enum Change { None, Values, Structure }

    private readonly List<Node> _nodes = new();
    // Every child of every node as the walk saw it, with its own active flag, so a reparented, added,
    // removed, reordered or switched object shows up however it happened.
    private readonly List<(Transform t, bool active)> _kids = new();
    private readonly List<(UILayer layer, float scale)> _laidLayers = new();
    private Vector2 _laidScreen;

    private bool LayersAsLaidOut()
    {
        if (_laidScreen != ScreenSize) return false;
        int k = 0;
        foreach (var layer in _layers)
        {
            if (!layer.isActiveAndEnabled) continue;
            float scale = layer.FitScale(ScreenSize);
            if (scale <= 0) continue;
            if (k >= _laidLayers.Count || _laidLayers[k].layer != layer || _laidLayers[k].scale != scale) return false;
            k++;
        }
        return k == _laidLayers.Count;
    }

    private Change Check()
    {
        var change = Change.None;
        int folded = -1;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var t = n.T;
            if (t.childCount != n.KidsCount) return Change.Structure;
            for (int k = 0; k < n.KidsCount; k++)
            {
                var kid = _kids[n.KidsStart + k];
                var child = t.GetChild(k);
                if (child != kid.t || child.gameObject.activeSelf != kid.active) return Change.Structure;
            }
            if (change != Change.None || i < folded || n.Rect is not { } r) continue;
            if (!SameInputs(n, r, t)) change = Change.Values;
            else if (n.Folded) folded = n.End;
        }
        return change;
    }

    private static bool SameInputs(in Node n, UIRect r, Transform t) =>
        n.AnchorMin == r.anchorMin && n.AnchorMax == r.anchorMax && n.Pivot == r.pivot && n.SizeDelta == r.sizeDelta
        && n.Position.X == t.localPosition.X && n.Position.Y == t.localPosition.Y
        && n.Scale.X == t.localScale.X && n.Scale.Y == t.localScale.Y;

    /// <summary>Walks the trees under the layers afresh, then places every rectangle.</summary>
    private void Rewalk()
    {
        _stale = false;
        _nodes.Clear();
        _kids.Clear();
        _laidLayers.Clear();
        _laidScreen = ScreenSize;
        foreach (var layer in _layers)
        {
            if (!layer.isActiveAndEnabled) continue;
            float scale = layer.FitScale(ScreenSize);
            if (scale <= 0) continue;
            _laidLayers.Add((layer, scale));
            int root = _nodes.Count;
            _nodes.Add(new Node { T = layer.transform, Space = root });
            Walk(root, root);
        }
        Place();
    }

    private void Walk(int index, int space)
    {
        var t = _nodes[index].T;
        int start = _kids.Count;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            _kids.Add((child, child.gameObject.activeSelf));
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rect = child.gameObject.GetComponent<UIRect>();
            int at = _nodes.Count;
            _nodes.Add(new Node { T = child, Rect = rect, Space = space });
            // Children lay out in this rectangle's own space; an object without one passes its parent's on.
            Walk(at, rect != null ? at : space);
        }
        var n = _nodes[index];
        n.KidsStart = start;
        n.KidsCount = t.childCount;
        n.End = _nodes.Count;
        _nodes[index] = n;
    }

    /// <summary>Works out every rectangle's place from the nodes, in draw order, and lists what shows.</summary>
    private void Place()
    {
        _drawList.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Space == i)
            {
                // A layer covers the window; its reference-pixel size keeps the window's aspect.
                float scale = n.T.gameObject.GetComponent<UILayer>()!.FitScale(ScreenSize);
                n.Origin = Vector2.Zero;
                n.Size = ScreenSize / scale;
                n.Unit = scale;
                n.LayerScale = scale;
                _nodes[i] = n;
                continue;
            }
            var rect = n.Rect;
            if (rect == null) continue;
            var t = n.T;
            n.AnchorMin = rect.anchorMin; n.AnchorMax = rect.anchorMax; n.Pivot = rect.pivot; n.SizeDelta = rect.sizeDelta;
            n.Position = new Vector2(t.localPosition.X, t.localPosition.Y);
            n.Scale = new Vector2(t.localScale.X, t.localScale.Y);
            var parent = _nodes[n.Space];
            // parent.Origin is in window pixels, parent.Size in the parent's reference pixels; Unit turns them into window pixels.
            var size = rect.SizeIn(parent.Size);
            var anchorLo = rect.anchorMin * parent.Size;
            var anchorHi = rect.anchorMax * parent.Size;
            var anchorPoint = anchorLo + (anchorHi - anchorLo) * rect.pivot;
            var pivotPos = anchorPoint + n.Position;
            var s = n.Scale;
            n.Folded = s.X == 0 || s.Y == 0;
            if (n.Folded)
            {
                // Folded to nothing (a panel before it pops in, a bar tucked away): nothing of it draws or
                // takes a click, and its texts do not shrink into a smudge.
                _nodes[i] = n;
                i = n.End - 1;
                continue;
            }
            var topLeft = pivotPos - rect.pivot * size * s;
            var screenTopLeft = parent.Origin + topLeft * parent.Unit;
            rect.screenRect = new ScreenRect(screenTopLeft.X, screenTopLeft.Y, size.X * s.X * parent.Unit, size.Y * s.Y * parent.Unit);
            rect.layoutStamp = _stamp;
            _drawList.Add(rect);
            n.Origin = screenTopLeft;
            n.Size = size;
            n.Unit = parent.Unit * MathF.Max(Math.Min(s.X, s.Y), 0f);
            n.LayerScale = parent.LayerScale;
            rect.unit = n.Unit;
            rect.layerScale = n.LayerScale;
            _nodes[i] = n;
        }
    }

    private void RebuildLayers()
    {
        _dirty = false;
        // Whatever changed may have changed the trees too: the next layout walks them afresh.
        _laidLayers.Clear();
        _laidScreen = new Vector2(float.NaN);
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
    /// <remarks>While a modal layer is up only what is under it is found: the screen behind takes no clicks.</remarks>
    public UIRect? HitTest(Vector2 point) => TopmostAt(Layout(), point, TopModal()?.transform);

    internal static UIRect? TopmostAt(IReadOnlyList<UIRect> list, Vector2 point, Transform? under)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!r.screenRect.Contains(point) || !r.gameObject.activeInHierarchy || !Reachable(r, under)) continue;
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
        // A binding waiting for a key takes the frame's press before any screen sees it.
        if (input.TakeAwaitedKey()) return;
        var modal = TopModal();
        // On a modal layer the pad's Start backs out of it, as Escape does; elsewhere it pauses a level and goes on in the menus.
        input.startKey = modal != null || PlayingLevel() ? Key.Escape : Key.Enter;
        if (modal == null) { Route(input); return; }

        // A field behind the modal layer gives the keyboard up, and a slider behind it stops following the pointer.
        if (_focused != null && !_focused.transform.IsChildOf(modal.transform)) { _focused.Focus(false); _focused = null; }
        if (_dragging != null && !_dragging.transform.IsChildOf(modal.transform)) _dragging = null;
        if (input.GetKeyDown(Key.Escape))
        {
            input.Use(Key.Escape);
            var close = modal.escapeButton;
            var rect = close?.GetComponent<UIRect>();
            // Escape presses the close button as a click on its middle would, so a button not yet popped in, hidden or covered is not pressed.
            if (modal.closesOnEscape && close != null && rect != null && close.IsClickable && ButtonAt(rect.screenRect.center) == close) close.Click();
        }
        Route(input);
        // Nothing of this frame reaches the screens behind it.
        input.Swallow();
    }

    /// <summary>Clicks, drags, the arrow-key walk and typing, to whatever the hit test and the walk reach.</summary>
    private void Route(Input input)
    {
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
        if (_focused == null) PressActionButtons(input);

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

    /// <summary>
    /// An action's key or pad button presses the topmost button on screen that stands for it, as a click
    /// on its middle would: a button hidden, covered, behind a modal layer or not yet popped in is passed by.
    /// </summary>
    private void PressActionButtons(Input input)
    {
        GameAction pressed = GameAction.None;
        foreach (var a in InputBindings.Actions)
            if (input.GetActionDown(a)) { pressed = a; break; }
        if (pressed == GameAction.None) return;
        var list = Layout();
        var under = TopModal()?.transform;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i].GetComponent<Button>();
            if (b == null || b.action == GameAction.None || !input.GetActionDown(b.action)) continue;
            if (!b.IsClickable || !Reachable(list[i], under) || ButtonAt(list[i].screenRect.center) != b) continue;
            input.UseAction(b.action);
            b.Click();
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
