using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// The settings a desktop player expects to find kept: how fast the mouse turns the view, whether
/// vertical look is turned around, the two volumes, the player's keys and way of mouse look, and the
/// display's frame-rate cap, frame counter and text size. Read from the store when the game starts and
/// applied at once; saved when the settings panel closes, the keys on every change.
/// </summary>
public sealed class PlayerSettings : Behaviour
{
    public static PlayerSettings? instance;

    public const string SensitivityKey = "MouseSensitivity";
    public const string InvertKey = "InvertLook";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    /// <summary>The player's keys, as <see cref="InputBindings.ToText"/> writes them.</summary>
    public const string BindingsKey = "KeyBindings";
    public const string MouseLookKey = "MouseLook";
    /// <summary>The two ways of mouse look as the store keeps them.</summary>
    public const string LookHold = "HoldRightButton", LookAlways = "Always";
    public const string FrameCapKey = "FrameRateCap";
    public const string ShowFpsKey = "ShowFps";
    public const string TextSizeKey = "TextSize";

    /// <summary>
    /// The frame-rate caps offered, slowest first: frames a second, <see cref="MonitorCap"/> for the
    /// monitor's own rate, <see cref="Unlimited"/> for none.
    /// </summary>
    public static readonly int[] FrameCaps = { 30, 60, 144, 300, MonitorCap, Unlimited };
    public const int MonitorCap = 0, Unlimited = -1;
    /// <summary>The cap the game has always run at.</summary>
    public const int DefaultFrameCap = 300;
    /// <summary>What a menu is held to when the monitor's rate is not known.</summary>
    public const int FallbackMonitorRate = 60;

    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>The range the look-speed slider offers, in degrees per pixel of mouse motion.</summary>
    public float minSensitivity = 0.03f;
    public float maxSensitivity = 0.3f;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_listening) runtime.Input.bindings.changed -= SaveBindings;
    }

    private bool _listening;
    private int _frameCap = DefaultFrameCap;
    private bool _showFps;
    private int _textSize = 100;

    protected override void Start()
    {
        _frameCap = ReadChoice(FrameCapKey, FrameCaps, DefaultFrameCap, CapName, "frame-rate cap");
        _textSize = ReadChoice(TextSizeKey, TextSizes, 100, size => size.ToString(CultureInfo.InvariantCulture), "text size");
        _showFps = ReadBool(ShowFpsKey, _showFps, "the frame counter stays off");
        ApplyDisplay();
        var input = runtime.Input;
        ReadBindings();
        input.mouseSensitivity = Math.Clamp(Read(SensitivityKey, input.mouseSensitivity), minSensitivity, maxSensitivity);
        input.invertLook = ReadBool(InvertKey, input.invertLook, "look stays as it is");
        // A stored member that is no text at all reads as empty: it is reported like any other stray value.
        var look = runtime.Prefs.HasKey(MouseLookKey) ? runtime.Prefs.GetString(MouseLookKey, "") : LookHold;
        if (look is LookHold or LookAlways) MouseLookAlways = look == LookAlways;
        else Debug.LogWarning($"\"{MouseLookKey}\" holds \"{look}\", which is neither {LookHold} nor {LookAlways}; the view turns with the right button held");
        if (SoundManager.Instance is { } sound)
        {
            sound.MusicVolume = Math.Clamp(Read(MusicVolumeKey, sound.MusicChannel.volume), 0f, 1f);
            sound.EffectsVolume = Math.Clamp(Read(EffectsVolumeKey, sound.EffectsChannel.volume), 0f, 1f);
        }
    }

    /// <summary>The stored keys into the input at start; from then on every change of a key is written at once.</summary>
    private void ReadBindings()
    {
        var bindings = runtime.Input.bindings;
        if (runtime.Prefs.HasKey(BindingsKey))
        {
            // Anything but a text under the name (a number, an object) is read as no text, and said.
            const string notText = "\0";
            var stored = runtime.Prefs.GetString(BindingsKey, notText);
            if (stored == notText) runtime.Log.Warning($"\"{BindingsKey}\" holds something that is not a text; every key stays on its default");
            bindings.Load(stored == notText ? "" : stored, runtime.Log);
        }
        if (_listening) return;
        bindings.changed += SaveBindings;
        _listening = true;
    }

    private void SaveBindings()
    {
        if (Put(BindingsKey, runtime.Input.bindings.ToText())) runtime.Prefs.Save();
    }

    /// <summary>The cap is worked out again every frame: the scene and the monitor may have changed.</summary>
    protected override void Update() => ApplyDisplay();

    /// <summary>A stored choice among these, or the fallback (with a log line) when it is none of them.</summary>
    private int ReadChoice(string key, int[] choices, int fallback, Func<int, string> name, string what)
    {
        var stored = runtime.Prefs.GetString(key, "");
        if (stored.Length == 0) return fallback;
        foreach (var c in choices)
            if (string.Equals(name(c), stored, StringComparison.OrdinalIgnoreCase)) return c;
        Debug.LogWarning($"\"{key}\" holds \"{stored}\", which is not a {what} the game offers; it stays at {name(fallback)}");
        return fallback;
    }

    /// <summary>How a cap is stored and shown: its number, or "Monitor", or "Unlimited".</summary>
    public static string CapName(int cap) => cap switch
    {
        MonitorCap => "Monitor",
        Unlimited => "Unlimited",
        _ => cap.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The frames a second the window is held to (-1 for none): in a level, the player's cap; in a menu,
    /// which only waits for the player to read and choose, never more than the monitor shows
    /// (<see cref="FallbackMonitorRate"/> when its rate is not known).
    /// </summary>
    public static int EffectiveFrameRate(int cap, bool inLevel, int monitorRate)
    {
        int monitor = monitorRate > 0 ? monitorRate : FallbackMonitorRate;
        int rate = cap == MonitorCap ? monitor : cap;
        if (inLevel) return rate > 0 ? rate : Unlimited;
        return rate > 0 ? Math.Min(rate, monitor) : monitor;
    }

    private void ApplyDisplay()
    {
        var time = runtime.Time;
        time.frameRateCap = EffectiveFrameRate(_frameCap, runtime.ActiveSceneName == GameBoot.GameplayScene, time.monitorRefreshRate);
        runtime.UI.ShowFrameRate = _showFps;
        runtime.UI.TextScale = _textSize / 100f;
    }

    /// <summary>The frame-rate cap chosen (one of <see cref="FrameCaps"/>).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = Array.IndexOf(FrameCaps, value) >= 0 ? value : DefaultFrameCap;
            ApplyDisplay();
        }
    }

    /// <summary>Whether the frames a second are shown in a corner.</summary>
    public bool ShowFps
    {
        get => _showFps;
        set
        {
            _showFps = value;
            ApplyDisplay();
        }
    }

    /// <summary>The interface's text size in percent (one of <see cref="TextSizes"/>).</summary>
    public int TextSize
    {
        get => _textSize;
        set
        {
            _textSize = Array.IndexOf(TextSizes, value) >= 0 ? value : 100;
            ApplyDisplay();
        }
    }

    /// <summary>A stored number, or the fallback when there is none or it does not read as one.</summary>
    private float Read(string key, float fallback)
    {
        var stored = runtime.Prefs.GetString(key, "");
        if (stored.Length == 0) return fallback;
        if (float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        Debug.LogWarning($"\"{key}\" holds \"{stored}\", which is not a number; the setting keeps {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>A stored True or False (False when there is none), or the fallback, with a log line ending in <paramref name="otherwise"/>, when it is neither.</summary>
    private bool ReadBool(string key, bool fallback, string otherwise)
    {
        var stored = runtime.Prefs.GetString(key, "False");
        if (bool.TryParse(stored, out var value)) return value;
        Debug.LogWarning($"\"{key}\" holds \"{stored}\", which is neither True nor False; {otherwise}");
        return fallback;
    }

    /// <summary>Sets a value in the store when it changed; says whether it did, so closing the panel untouched writes nothing.</summary>
    private bool Put(string key, string value)
    {
        if (runtime.Prefs.GetString(key, "") == value) return false;
        runtime.Prefs.PutString(key, value);
        return true;
    }

    private static string Text(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The look speed as a share of the slider's range (0 slowest, 1 fastest).</summary>
    public float SensitivityShare => (runtime.Input.mouseSensitivity - minSensitivity) / (maxSensitivity - minSensitivity);

    public void SetSensitivityShare(float share) =>
        runtime.Input.mouseSensitivity = minSensitivity + Math.Clamp(share, 0f, 1f) * (maxSensitivity - minSensitivity);

    public bool InvertLook
    {
        get => runtime.Input.invertLook;
        set => runtime.Input.invertLook = value;
    }

    /// <summary>
    /// Mouse look without a button: in a level the pointer is captured and every move of the mouse turns
    /// the view, until a panel is up. Off (the right button held turns it) unless the player chose it.
    /// </summary>
    public bool MouseLookAlways
    {
        get => KitInput.For(runtime).lookWithoutButton;
        set => KitInput.For(runtime).lookWithoutButton = value;
    }

    /// <summary>Keeps what the panel set: called when the settings panel closes, not on every step of a slider.</summary>
    public void Save()
    {
        bool changed = Put(SensitivityKey, Text(runtime.Input.mouseSensitivity));
        changed |= Put(InvertKey, runtime.Input.invertLook ? "True" : "False");
        changed |= Put(MouseLookKey, MouseLookAlways ? LookAlways : LookHold);
        if (SoundManager.Instance is { } sound)
        {
            changed |= Put(MusicVolumeKey, Text(sound.MusicChannel.volume));
            changed |= Put(EffectsVolumeKey, Text(sound.EffectsChannel.volume));
        }
        changed |= Put(FrameCapKey, CapName(_frameCap));
        changed |= Put(ShowFpsKey, _showFps ? "True" : "False");
        changed |= Put(TextSizeKey, _textSize.ToString(CultureInfo.InvariantCulture));
        // They go to disk together, in one write.
        if (changed) runtime.Prefs.Save();
    }
}
