using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// Tells the player, over whatever screen is showing, when progress stops being saved (a full disk, a
/// store that cannot be written): once for each run of failed saves, for a few seconds.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public GameObject Panel = null!;
    public Text Message = null!;
    /// <summary>How long the notice stays up, in seconds of real time.</summary>
    public float showFor = 8f;

    public static SaveNotice? instance;
    private float _hideAt = -1;

    protected override void Awake()
    {
        KeepFirst.Claim(ref instance, this);
        if (instance != this) return;
        Panel.SetActive(false);
        runtime.Prefs.SaveFailed += Show;
        // A store that is left as it is on disk is never written over: say so from the start.
        if (runtime.Prefs.LeftAsItIs is { } why) Show(why);
    }

    public void Show(string reason)
    {
        Message.text = $"Progress is not being saved: {Shorten(reason)}.\nThe game goes on and tries again at the next save.";
        Panel.SetActive(true);
        _hideAt = Time.unscaledTime + showFor;
    }

    private static string Shorten(string reason) => reason.Length <= 120 ? reason : reason[..120] + "…";

    protected override void Update()
    {
        if (_hideAt >= 0 && Time.unscaledTime >= _hideAt)
        {
            Panel.SetActive(false);
            _hideAt = -1;
        }
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        runtime.Prefs.SaveFailed -= Show;
        instance = null;
    }
}
