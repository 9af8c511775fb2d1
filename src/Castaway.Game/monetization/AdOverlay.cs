using System.Globalization;
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;

namespace MonetizationCorvane;

/// <summary>
/// Draws the house ads the stand-in networks serve, over every screen: a full-screen ad (marked as an
/// advertisement, with its countdown and a close button once it may be closed), the banner and the big
/// banner at their places, each wearing the house creative of its network, format and tier. While a full-screen ad covers the game the level holds still and the sound
/// is off; both come back as they were when it closes.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public GameObject? FullScreen;
    public Text? Caption;
    public Text? Countdown;
    public GameObject? CloseButton;
    public Text? CloseLabel;
    public UIRect? Banner;
    public UIRect? BigBanner;
    /// <summary>The house creatives each slot takes turns with, by the tier whose unit is on show.</summary>
    public List<GameObject> BannerCreatives = new();
    public List<GameObject> BigBannerCreatives = new();
    /// <summary>The full-screen ad's creative, by network and format.</summary>
    public GameObject? FirstInterstitial, FirstRewarded, FirstAppOpen, SecondInterstitial, SecondRewarded;

    private GameObject?[]? _fullScreenCreatives;
    private bool _holding;
    private float _timeScaleBefore = 1f;
    private bool _soundBefore = true;

    private AdScreen? Screen => runtime.GetService<AdScreen>();

    protected override void Update()
    {
        var screen = Screen;
        var full = screen?.FullScreen;
        Show(FullScreen, full != null);
        if (full != null)
        {
            ShowOnly(FullScreenCreatives, FullScreenCreative(full));
            Caption?.text = $"{Describe(full.Kind)} from the {(full.Network == AdNetwork.First ? "first" : "second")} network";
            bool video = full.SecondsLeft > 0;
            Countdown?.text = video ? $"{Math.Ceiling(full.SecondsLeft).ToString(CultureInfo.InvariantCulture)} s"
                : full.RewardEarned ? "Reward earned!" : "";
            Show(CloseButton, full.CanClose);
            // Escape closes the ad as its button would, but never a video still running: that would close it without its reward.
            if (FullScreen?.GetComponent<ModalPanel>() is { } modal) modal.closesOnEscape = full.CanClose && !video;
            CloseLabel?.text = video && full.Kind == AdKind.Rewarded ? "CLOSE (NO REWARD)" : "CLOSE";
        }
        Place(Banner, BannerCreatives, screen, AdKind.Banner);
        Place(BigBanner, BigBannerCreatives, screen, AdKind.BigBanner);
        // The consent form is modal but, like a real one, does not stop the game behind it.
        Hold(screen?.FullScreen != null);
    }

    /// <summary>The close button's press.</summary>
    public void Close()
    {
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.SFXUIClick);
        Screen?.CloseFullScreen();
    }

    private static string Describe(AdKind kind) => kind switch
    {
        AdKind.Rewarded => "A rewarded video",
        AdKind.AppOpen => "Welcome back! An ad",
        _ => "An ad",
    };

    private void Place(UIRect? slot, List<GameObject> creatives, AdScreen? screen, AdKind kind)
    {
        if (slot == null) return;
        BannerOnScreen? shown = null;
        if (screen != null)
        {
            var banners = screen.Banners;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].Kind == kind) { shown = banners[i]; break; }
        }
        Show(slot.gameObject, shown != null);
        if (shown == null) return;
        var at = Anchor(shown.Position);
        slot.anchorMin = slot.anchorMax = slot.pivot = at;
        slot.anchoredPosition = Vector2.Zero;
        slot.sizeDelta = new Vector2(shown.Width, shown.Height);
        if (creatives.Count > 0) ShowOnly(creatives, creatives[Turn(shown.Unit, kind) % creatives.Count]);
    }

    /// <summary>
    /// Which creative a banner unit gets: its tier's place among the six, so each tier looks its own
    /// (a unit no tier has, such as a test unit, by its name).
    /// </summary>
    private static int Turn(string unit, AdKind kind)
    {
        var tiers = MonetizationManager.instance?.Tiers;
        if (tiers != null)
            for (int i = 0; i < tiers.Count; i++)
                if (tiers[i] is { } t && (kind == AdKind.Banner ? t.BannerAdId : t.BigBannerAdId) == unit) return i;
        int h = 17;
        foreach (char c in unit) h = unchecked(h * 31 + c);
        return h & int.MaxValue;
    }

    /// <summary>Every full-screen creative, gathered the first time an ad covers the screen.</summary>
    private GameObject?[] FullScreenCreatives =>
        _fullScreenCreatives ??= new[] { FirstInterstitial, FirstRewarded, FirstAppOpen, SecondInterstitial, SecondRewarded };

    /// <summary>
    /// The creative for the ad on show. The second network shows every placement as a video; the game
    /// knows its rewarded placement by name.
    /// </summary>
    private GameObject? FullScreenCreative(FullScreenAdView ad) => ad.Network == AdNetwork.First
        ? ad.Kind switch { AdKind.Rewarded => FirstRewarded, AdKind.AppOpen => FirstAppOpen, _ => FirstInterstitial }
        : ad.Kind == AdKind.Rewarded || ad.Unit == MonetizationManager.instance?.UnityRew ? SecondRewarded : SecondInterstitial;

    private static void ShowOnly(IReadOnlyList<GameObject?> all, GameObject? one)
    {
        for (int i = 0; i < all.Count; i++) Show(all[i], all[i] == one);
    }

    private static Vector2 Anchor(AdScreenPosition p) => p switch
    {
        AdScreenPosition.Top => new(0.5f, 0),
        AdScreenPosition.Bottom => new(0.5f, 1),
        AdScreenPosition.TopLeft => new(0, 0),
        AdScreenPosition.TopRight => new(1, 0),
        AdScreenPosition.BottomLeft => new(0, 1),
        AdScreenPosition.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Holds the game still and quiet while something covers it, and gives back what was there.</summary>
    private void Hold(bool covered)
    {
        // A scene that starts behind the ad sets its own pace; it is kept for afterwards, and held too.
        if (covered && _holding && Time.timeScale != 0f)
        {
            _timeScaleBefore = Time.timeScale;
            Time.timeScale = 0f;
        }
        if (covered == _holding) return;
        _holding = covered;
        var sound = SoundManager.Instance;
        if (covered)
        {
            _timeScaleBefore = Time.timeScale;
            Time.timeScale = 0f;
            _soundBefore = sound?.EnableSounds ?? true;
            if (sound != null) sound.EnableSounds = false;
        }
        else
        {
            Time.timeScale = _timeScaleBefore;
            if (sound != null) sound.EnableSounds = _soundBefore;
        }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
