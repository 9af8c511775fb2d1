namespace Castaway.Platform.UI;

/// <summary>A clickable button. Its looks come from the <see cref="Image"/> on the same object.</summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    /// <summary>Where the arrow-key walk starts while this button is on screen, whatever the others' sizes: a question's safe answer.</summary>
    public bool firstFocus;
    public UIEvent onClick = new();
    /// <summary>The action whose key or pad button presses this button while it shows and may be pressed.</summary>
    public GameAction action;
    public Color normalTint = Color.white;
    public Color hoverTint = new(1.08f, 1.08f, 1.08f);
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>Unscaled time until which the button shows its pressed look after a click.</summary>
    public float pressedUntil { get; internal set; } = -1;
    public bool isHovered { get; internal set; }
    public bool isHeld { get; internal set; }
    public int clickCount { get; private set; }

    public Image? image => GetComponent<Image>();

    /// <summary>Whether a click reaches it now: enabled, interactable and shown.</summary>
    public bool IsClickable => interactable && isActiveAndEnabled && runtime.UI.IsLayerOn(gameObject);

    /// <summary>The tint the renderer applies for the current state.</summary>
    public Color CurrentTint(float unscaledTime)
    {
        if (!interactable) return disabledTint;
        if (isHeld || unscaledTime < pressedUntil) return pressedTint;
        return isHovered ? hoverTint : normalTint;
    }

    /// <summary>Runs the click: called by the UI when a press is released over the button.</summary>
    internal void Click()
    {
        clickCount++;
        pressedUntil = runtime.Time.unscaledTime + 0.12f;
        runtime.UI.RaiseClicked(this);
        onClick.Invoke(runtime);
    }

    protected internal override void OnCloned(Component original) => onClick = ((Button)original).onClick.CloneShallow();
}

/// <summary>A horizontal slider. Dragging or clicking along it sets the value.</summary>
public sealed class Slider : Behaviour
{
    private float _value = 1f;
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool interactable = true;
    /// <summary>The image that shows the filled part; its fill amount follows the value.</summary>
    public Image? fillImage;
    /// <summary>The knob, moved along the track.</summary>
    public UIRect? handle;
    public UIEvent onValueChanged = new();
    private readonly List<Action<float>> _listeners = new();

    /// <summary>Whether a press reaches it now: enabled, interactable and shown.</summary>
    public bool IsClickable => interactable && isActiveAndEnabled && runtime.UI.IsLayerOn(gameObject);

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, minValue, maxValue);
            if (v == _value) { Sync(); return; }
            _value = v;
            Sync();
            if (awoken)
            {
                foreach (var l in _listeners.ToArray()) l(v);
                onValueChanged.Invoke(runtime);
            }
        }
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    /// <summary>Sets the value without telling listeners.</summary>
    public void SetValueWithoutNotify(float v) { _value = Math.Clamp(v, minValue, maxValue); Sync(); }

    protected internal override void Awake() => Sync();

    private void Sync()
    {
        if (fillImage != null) fillImage.fillAmount = normalizedValue;
        if (handle != null)
        {
            handle.anchorMin = new System.Numerics.Vector2(normalizedValue, handle.anchorMin.Y);
            handle.anchorMax = new System.Numerics.Vector2(normalizedValue, handle.anchorMax.Y);
        }
    }

    protected internal override void OnCloned(Component original) => onValueChanged = ((Slider)original).onValueChanged.CloneShallow();
}

/// <summary>A one-line text field: click to focus, type, Backspace, Enter to finish.</summary>
public sealed class InputField : Behaviour
{
    public string text = "";
    public int characterLimit = 0;
    public bool interactable = true;
    /// <summary>The text child that shows what was typed.</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Text? placeholder;
    public UIEvent onEndEdit = new();
    public UIEvent onValueChanged = new();

    public bool isFocused { get; internal set; }
    public int caretPosition { get; internal set; }

    protected internal override void Awake() => Sync();

    internal void Sync()
    {
        if (textComponent != null) textComponent.text = text;
        // The hint stays until something is typed, focused or not: a field that opens focused still says what it wants.
        if (placeholder != null) placeholder.gameObject.SetActive(text.Length == 0);
    }

    /// <summary>Sets the text, cleaned and cut to the limit on whole characters (<see cref="PlainText"/>).</summary>
    public void SetText(string value)
    {
        value = PlainText.Clean(value);
        text = characterLimit > 0 ? PlainText.Cut(value, characterLimit) : value;
        caretPosition = Math.Min(caretPosition, text.Length);
        Sync();
    }

    internal void Type(char c)
    {
        // The second half of a character typed in two halves completes it; a half alone is kept for its other one.
        bool completes = char.IsLowSurrogate(c) && caretPosition > 0 && char.IsHighSurrogate(text[caretPosition - 1]);
        var typed = text.Insert(caretPosition, c.ToString());
        if (!completes && !char.IsHighSurrogate(c) && PlainText.IsDropped(typed, caretPosition)) return;
        if (!completes && characterLimit > 0 && PlainText.Length(typed) > characterLimit) return;
        text = typed;
        caretPosition++;
        Sync();
        onValueChanged.Invoke(runtime);
    }

    internal void Backspace()
    {
        if (caretPosition == 0) return;
        // A whole character goes, both halves of an emoji included.
        int start = PlainText.StartOfLast(text, caretPosition);
        text = text.Remove(start, caretPosition - start);
        caretPosition = start;
        Sync();
        onValueChanged.Invoke(runtime);
    }

    internal void Focus(bool on)
    {
        if (isFocused == on) return;
        isFocused = on;
        if (on) caretPosition = text.Length;
        Sync();
    }

    internal void Submit()
    {
        Focus(false);
        onEndEdit.Invoke(runtime);
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (InputField)original;
        onEndEdit = o.onEndEdit.CloneShallow();
        onValueChanged = o.onValueChanged.CloneShallow();
    }
}
