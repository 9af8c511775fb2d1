using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// Tells the player, over whatever screen is showing, when progress stops being saved (a full disk, a
/// store that cannot be written): once for each run of failed saves, for a few seconds, in plain words
/// (the log has the system's message and the path). It goes where it covers no button of the screen
/// under it: at the top if that is clear, else lower down.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public GameObject Panel = null!;
    public Text Message = null!;
    /// <summary>How long the notice stays up, in seconds of real time.</summary>
    public float showFor = 8f;
    /// <summary>Gap kept from the window's edge and from the controls, in reference pixels.</summary>
    public float margin = 12f;

    public static SaveNotice? instance;
    private float _hideAt = -1;
    private UIRect? _rect;
    private UILayer? _layer;

    protected override void Awake()
    {
        _rect = Panel.GetComponent<UIRect>();
        _layer = GetComponent<UILayer>();
        KeepFirst.Claim(ref instance, this);
        if (instance != this) return;
        Panel.SetActive(false);
        runtime.Prefs.SaveFailed += Show;
        // A store that is left as it is on disk is never written over: say so from the start.
        if (runtime.Prefs.LeftAsItIsInPlainWords is { } why) Show(why);
    }

    /// <summary>Shows the notice; <paramref name="reason"/> is in plain words ("the disk is full").</summary>
    public void Show(string reason)
    {
        Message.text = $"Progress is not being saved: {reason}.\nThe game goes on and tries again at the next save.";
        Panel.SetActive(true);
        _hideAt = Time.unscaledTime + showFor;
        Place();
    }

    protected override void Update()
    {
        if (_hideAt >= 0 && Time.unscaledTime >= _hideAt)
        {
            Panel.SetActive(false);
            _hideAt = -1;
        }
        // Screens change under it (the menu opens, a level starts, the window is resized): keep clear.
        if (Panel.activeSelf) Place();
    }

    /// <summary>
    /// Moves the panel to the highest place, top-centre downward, where it covers none of the buttons
    /// and fields on screen; with none clear it stays at the top.
    /// </summary>
    public void Place()
    {
        if (_rect is not { } rect || _layer is not { } layer) return;
        float scale = layer.FitScale(runtime.UI.ScreenSize);
        if (scale <= 0) return;
        var reference = runtime.UI.ScreenSize / scale;
        Controls(_controls);
        var size = rect.sizeDelta;
        float best = margin;
        // Down the screen in steps; the first free band wins.
        for (float y = margin; y + size.Y + margin <= reference.Y; y += 8)
        {
            var box = new ScreenRect((reference.X - size.X) / 2 * scale, (y - margin) * scale, size.X * scale, (size.Y + 2 * margin) * scale);
            if (Covers(_controls, box)) continue;
            best = y;
            break;
        }
        // Hung from the top centre: the position is the gap from the top edge.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0, best);
    }

    // Kept between frames: the notice looks again every frame while it shows.
    private readonly List<ScreenRect> _controls = new();

    /// <summary>Where the buttons and fields of the screens under the notice are, in window pixels.</summary>
    private void Controls(List<ScreenRect> list)
    {
        list.Clear();
        var laidOut = runtime.UI.Layout();
        for (int i = 0; i < laidOut.Count; i++)
        {
            var r = laidOut[i];
            if (r.transform.IsChildOf(transform) || !r.gameObject.activeInHierarchy) continue;
            if (r.GetComponent<Button>() is not { enabled: true } && r.GetComponent<InputField>() is not { enabled: true }) continue;
            if (r.screenRect.width <= 0 || r.screenRect.height <= 0) continue;
            list.Add(r.screenRect);
        }
    }

    private static bool Covers(List<ScreenRect> controls, ScreenRect box)
    {
        foreach (var c in controls)
            if (Overlap(c, box)) return true;
        return false;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    protected override void OnDestroy()
    {
        if (instance != this) return;
        runtime.Prefs.SaveFailed -= Show;
        instance = null;
    }
}
