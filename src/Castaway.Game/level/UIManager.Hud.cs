using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

// The gameplay HUD's play-time buttons of both rigs, switched off for panels and on again; see UIManager.cs.
public sealed partial class UIManager
{
    public GameObject? InvearBar;
    public GameObject? jumpBtn;
    public GameObject? KnifeBtn;
    public GameObject? PauseBtnTPS;
    public GameObject? PauseBtnFPS;
    public GameObject? ObjBtnTPS;
    public GameObject? ObjBtnFPS;
    public GameObject? StoreBtnTPS;
    public GameObject? StoreBtnFPS;
    public GameObject? destinationButton;
    public GameObject? destinationButtonFPS;
    public GameObject? miniMap;

    /// <summary>The mini-map's marker shows where the guide would lead: the current task target.</summary>
    private void PointMiniMapAtTask()
    {
        if (miniMap?.GetComponent<MiniMap>() is { } map && DestinationFinderManager.instance is { } finder)
            map.markerTarget = finder.currentTarget;
    }

    public void HandleJumpButton()
    {
        if (Level is 0 or 1) Hide(jumpBtn);
    }

    public void DisActiveMainCanvasThings() => SwitchMainCanvasThings(false);

    public void ActiveMainCanvasThings() => SwitchMainCanvasThings(true);

    /// <summary>The play-time HUD of the rig in use, taken away for a panel and given back after it.</summary>
    private void SwitchMainCanvasThings(bool on)
    {
        // The HUD comes back only to a running level: never over a result, the time's-up prompt or the stamp.
        if (on && (Decided || OutcomePanelUp)) return;
        var gph = Gph;
        Set(FoodBar, on); Set(WaterBar, on); Set(HealthBar, on);
        // The levels without an inventory bar keep it hidden when the HUD comes back.
        if (on && Level is 6 or 7 or 9 or 10 or 11 or 13) Hide(InvearBar);
        else Set(gph?.InventoryPanel, on);
        if (FirstPerson)
        {
            GamePlayHandler.SwitchLayer(gph?.TouchCanvas, on);
            Set(StoreBtnFPS, on); Set(PauseBtnFPS, on); Set(ObjBtnFPS, on);
            return;
        }
        GamePlayHandler.SwitchLayer(gph?.Vui, on);
        Set(StoreBtnTPS, on); Set(PauseBtnTPS, on); Set(ObjBtnTPS, on);
        if (Level is 3 or 10 or 11 or 12) GamePlayHandler.SwitchLayer(runtime.FindWithTag("Inventory"), on);
    }
}
