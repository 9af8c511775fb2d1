using Castaway.Platform;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's time's-up prompt; see UIManager.cs.
public sealed partial class UIManager
{
    public Text? TimeOut;
    public GameObject? WatchPanel;

    public void OnTimesUp()
    {
        if (Decided) return;
        Gph?.DisActivePlayer();
        // The prompt stands alone on the screen, as the result panels do: the health bar goes with the rest.
        DisActiveMainCanvasThings();
        onWatchVideoPanel();
        TimeOut?.gameObject.SetActive(true);
    }

    public void onWatchVideoPanel()
    {
        if (WatchPanel == null) return;
        WatchPanel.SetActive(true);
        runtime.Tweens.Scale(WatchPanel.transform.GetChild(0), 1f, 0.1f).SetEase(Ease.OutBounce)
            .OnComplete(() => WatchPanel.GetComponent<watchvideo>()?.openWatchVideoPanel());
    }
}
