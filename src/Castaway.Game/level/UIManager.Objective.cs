using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's objective panel, cut-scene banner and instruction line; see UIManager.cs.
public sealed partial class UIManager
{
    public Text? objPanelText;
    public Text? objCutCamText;
    public GameObject? ObjectivePanel;
    public GameObject? instructionText;
    public GameObject? CloseObjBtn;
    public GameObject? ObjectiveAndPauseButton;

    /// <summary>The level's opening fly-over is playing.</summary>
    private static bool FlyingOver => Gph is { } gph && Level < gph.TimeLine.Count && gph.TimeLine[Level] is { activeInHierarchy: true };

    /// <summary>The objective line rides along with the opening fly-over and goes when it ends.</summary>
    private void ShowCutSceneBanner()
    {
        var banner = objCutCamText?.transform.parent?.gameObject;
        if (banner == null || Gph == null) return;
        bool flying = FlyingOver;
        if (banner.activeSelf != flying) banner.SetActive(flying);
        // The objective line under the countdown takes over once the fly-over is done. It is folded
        // away rather than hidden, so its handler keeps the text current all along.
        if (ObjectiveHandler.Instance is { } objective && objective.transform.parent is { } bar && bar.IsChildOf(transform))
            bar.localScale = flying ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One;
    }

    public void ShowInformation(string instruction) => StartCoroutine(ShowInstruction(instruction));

    // The hint on the instruction line now (in its keyboard and its pad words), and whether it can still be followed.
    private string? _hint, _padHint;
    private Func<bool>? _hintLive;

    /// <summary>
    /// A hint on the instruction line: shown as an instruction is, only while <paramref name="live"/>
    /// holds (its button is there, its step is not done yet), and taken down as soon as it stops holding.
    /// A hint that names a button has its pad words too, shown while the pad is the device used last.
    /// </summary>
    public void ShowHint(string text, Func<bool> live, string? pad = null)
    {
        if (!live()) return;
        // A hint may name an action's key as "{Jump}": the key the player has for it now.
        text = KeyNames.Fill(runtime.Input, text);
        _hint = text;
        _padHint = pad;
        ShowInformation(HintWords());
        _hintLive = live;
    }

    private string HintWords() => _padHint != null && runtime.Input.lastDevice == InputDevice.Pad ? _padHint : _hint!;

    /// <summary>A hint that waits for the thing it points at (a button still on its way), then shows while it can be followed.</summary>
    public void ShowHintWhen(string text, Func<bool> ready, Func<bool> live, string? pad = null) => StartCoroutine(HintWhenReady(text, ready, live, pad));

    private IEnumerator HintWhenReady(string text, Func<bool> ready, Func<bool> live, string? pad)
    {
        while (!ready())
        {
            if (Decided || !live()) yield break;
            yield return null;
        }
        ShowHint(text, live, pad);
    }

    /// <summary>Takes the hint down once it no longer holds; a line that changed or went is no longer its business.</summary>
    private void KeepHintTrue()
    {
        if (_hintLive == null) return;
        var line = instructionText;
        var shown = line?.GetComponentInChildren<Text>(includeInactive: true);
        if (line == null || !line.activeSelf || shown == null || shown.text != _hint && shown.text != _padHint)
        {
            _hintLive = null;
            return;
        }
        if (_hintLive())
        {
            // The player picked up the pad, or put it down: the hint names the buttons of what is in hand.
            var words = HintWords();
            if (shown.text != words) shown.text = words;
            return;
        }
        line.SetActive(false);
        _hintLive = null;
    }

    /// <summary>
    /// A line on the instruction line for some seconds; then the line goes, unless
    /// <paramref name="unlessReplaced"/> and another text has taken its place meanwhile.
    /// </summary>
    public IEnumerator ShowInstruction(string text, float seconds = 3f, bool unlessReplaced = false)
    {
        if (instructionText == null) yield break;
        var line = instructionText.GetComponentInChildren<Text>(includeInactive: true);
        if (line != null) line.text = text;
        instructionText.SetActive(true);
        yield return new WaitForSeconds(seconds);
        if (!unlessReplaced || line == null || line.text == text) instructionText.SetActive(false);
    }

    public void OpenObjBtnClick()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        DisActiveMainCanvasThings();
        if (ObjectivePanel == null) return;
        ObjectivePanel.SetActive(true);
        // Reading the objective holds the level, as a pause does: nobody walks, counts down or wins
        // behind the panel. Its own pop-in runs on real time.
        Time.timeScale = 0f;
        runtime.Tweens.Scale(ObjectivePanel.transform.GetChild(0), 1f, 0.1f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() =>
        {
            if (CloseObjBtn != null) runtime.Tweens.Scale(CloseObjBtn.transform, 1f, 0.1f).SetEase(Ease.OutBounce).SetUpdate(true);
        });
    }

    public void CloseObjBtnClick()
    {
        if (ObjectivePanel == null) return;
        runtime.Tweens.Scale(ObjectivePanel.transform.GetChild(0), 0f, 0.1f).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() =>
        {
            void Done()
            {
                ObjectivePanel.SetActive(false);
                Time.timeScale = 1f;
                ActiveMainCanvasThings();
            }
            if (CloseObjBtn != null) runtime.Tweens.Scale(CloseObjBtn.transform, 0f, 0.1f).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(Done);
            else Done();
        });
    }
}
