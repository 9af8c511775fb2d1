using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The last screen before a level: one castaway at a time on a turntable, next and previous, a video
/// to unlock the locked ones, play and back.
/// </summary>
public sealed class CharacterSelectionHandler : Behaviour
{
    public static CharacterSelectionHandler? instance;

    public GameData _GData = null!;
    public List<GameObject> _characters = new();
    public Button _nextCharacterBtn = null!;
    public Button _prevCharacterBtn = null!;
    public Button _watchVideoBtn = null!;
    public int _characterIndex;

    /// <summary>Play and back, for scripts and tests; play is hidden while the shown castaway is locked.</summary>
    public Button? _playBtn;
    public Button? _backBtn;
    /// <summary>The name plate under the turntable, one name and one line per model.</summary>
    public Text? _characterName;
    public Text? _characterTagline;
    public List<string> _characterNames = new();
    public List<string> _characterTaglines = new();
    /// <summary>A short line that answers the watch-video press while the video is on its way.</summary>
    public Text? _notice;
    /// <summary>The padlock shown over a castaway still to unlock.</summary>
    public GameObject? _lockBadge;
    /// <summary>What a locked castaway's shapes are tinted toward: a shadow of what the video unlocks.</summary>
    public Color _lockedShade = new(0.16f, 0.2f, 0.26f, 1f);

    // Each shape's own colour, so a castaway shown locked and then unlocked gets its colours back.
    private readonly Dictionary<MeshRenderer, Color> _colours = new();

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var gm = GameManager.instance!;
        gm.LevelToLoading = false;
        _prevCharacterBtn.interactable = false;
        _characters[_characterIndex].SetActive(true);
        _nextCharacterBtn.interactable = _characterIndex < _characters.Count - 1;
        CheckForPurchasedCharacter();
        _notice?.gameObject.SetActive(false);
        gm.CharacterSelectionStart();
        gm.CharacterSelectionGA();
    }

    private static void Click() => SoundManager.ButtonClick();

    public void NextCharacter()
    {
        // A held key or a stray call past the last model goes nowhere.
        if (_characterIndex >= _characters.Count - 1) return;
        Click();
        _characters[_characterIndex].SetActive(false);
        _characterIndex++;
        _characters[_characterIndex].SetActive(true);
        CheckForPurchasedCharacter();
        _nextCharacterBtn.interactable = _characterIndex != _characters.Count - 1;
        _prevCharacterBtn.interactable = true;
    }

    public void PrevCharacter()
    {
        if (_characterIndex <= 0) return;
        Click();
        _nextCharacterBtn.interactable = true;
        _characters[_characterIndex].SetActive(false);
        _characterIndex--;
        _characters[_characterIndex].SetActive(true);
        CheckForPurchasedCharacter();
        _prevCharacterBtn.interactable = _characterIndex != 0;
    }

    /// <summary>An entry the stored record lacks counts as locked.</summary>
    private bool IsPurchased(int index) => index >= 0 && index < _GData.character.Count && _GData.character[index].isPurchased;

    public void CheckForPurchasedCharacter()
    {
        bool owned = IsPurchased(_characterIndex);
        Shade(_characters[_characterIndex], !owned);
        _lockBadge?.SetActive(!owned);
        _watchVideoBtn.gameObject.SetActive(!owned);
        // A locked castaway cannot be taken into a level: play waits until the video has unlocked it.
        _playBtn?.gameObject.SetActive(owned);
        if (_characterName != null && _characterIndex < _characterNames.Count) _characterName.text = _characterNames[_characterIndex];
        if (_characterTagline != null && _characterIndex < _characterTaglines.Count)
            _characterTagline.text = owned ? _characterTaglines[_characterIndex] : "Locked";
    }

    /// <summary>A locked castaway shows as a dark figure with only a hint of its colours.</summary>
    private void Shade(GameObject character, bool locked)
    {
        foreach (var shape in character.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!_colours.TryGetValue(shape, out var own)) _colours[shape] = own = shape.color;
            shape.color = locked ? Color.Lerp(own, _lockedShade, 0.82f) : own;
        }
    }

    /// <summary>The lines the notice answers a watch press with.</summary>
    public const string StartingLine = "Starting the video... watch it to the end to unlock.";
    public const string ClosedEarlyLine = "Video closed before its end: still locked. Try again!";

    /// <summary>Seconds a notice about the video stays up once the screen is back in view.</summary>
    public const float NoticeSeconds = 3.5f;

    private VideoAsk? _video;
    private VideoAsk Video => _video ??= new VideoAsk(this, Notify, ClosedEarlyLine, HideNotice);

    public void WatchVideo()
    {
        // One video at a time: a press while one is being found or shown is not a second request.
        if (Video.Busy) return;
        Notify(StartingLine);
        Video.Ask(GameManager.instance!);
    }

    private void Notify(string line)
    {
        if (_notice != null) MenuEffects.ShowFor(this, _notice, line, NoticeSeconds, nameof(HideNotice));
    }

    public void HideNotice() => _notice?.gameObject.SetActive(false);

    /// <summary>A rewarded video was watched for the character on show.</summary>
    public void OnWatchVideoSuccess()
    {
        _video?.Paid();
        Click();
        while (_GData.character.Count <= _characterIndex) _GData.character.Add(new Characters());
        _GData.character[_characterIndex].isPurchased = true;
        PersistentDataManager.instance!.SaveData();
        _watchVideoBtn.gameObject.SetActive(false);
        CheckForPurchasedCharacter();
        string name = _characterIndex < _characterNames.Count ? _characterNames[_characterIndex] : "Your castaway";
        Notify($"{name} is unlocked! Press PLAY to take them along.");
        if (_playBtn != null) MenuEffects.Pop(_playBtn.gameObject);
    }

    public void GoToGameplay()
    {
        Click();
        var gm = GameManager.instance!;
        gm.characterSelected = _characterIndex;
        gm.CharacterToLoading = true;
        gm.ChanegScene("Loading");
    }

    public void GoToLevelSelection()
    {
        Click();
        GameManager.instance!.ChanegScene("LevelSelection");
    }

    protected override void Update()
    {
        _video?.Tick();
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Escape)) GoToLevelSelection();
        else if (input.GetKeyDown(Key.Right) && _nextCharacterBtn.interactable) NextCharacter();
        else if (input.GetKeyDown(Key.Left) && _prevCharacterBtn.interactable) PrevCharacter();
        else if (input.GetKeyDown(Key.Enter) && _playBtn != null && _playBtn.IsClickable) GoToGameplay();
    }

    protected override void OnGUI()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
    }
}
