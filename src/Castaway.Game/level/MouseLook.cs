using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The level's mouse: whether the pointer is captured for mouse look, and the wheel over the weapon strip.
/// With mouse look on "always" the pointer is captured while the level plays with no panel up, so every
/// move of the mouse turns the view and a left click lands on the crosshair in the middle, as a click in
/// the world does today (it swings the weapon in hand). A right click lets the pointer go for the HUD's
/// buttons, and the next one captures it again; any panel (pause, store, objective, time's up, the result
/// screens, a full-screen ad, the consent form) frees it until it is gone. With "hold right button" the
/// pointer is never captured, as before.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public static MouseLook? instance;

    /// <summary>
    /// The first-person levels' action buttons (the throw, the hand that takes a fish): while the pointer is
    /// captured a left click on the world presses the one on show, aimed by the crosshair, so those levels
    /// play without letting the pointer go.
    /// </summary>
    public List<GameObject> clickActions = new();

    /// <summary>How much bigger the weapon in hand sits in the strip than the others.</summary>
    public float heldSlotScale = 1.2f;

    private bool _pointerFree;
    private bool _rightWasHeld;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private bool Always => KitInput.For(runtime).lookWithoutButton;

    /// <summary>Whether the pointer is captured now (the HUD's interface pass hands this to the cursor).</summary>
    public bool Captures => Always && !_pointerFree && Playing();

    /// <summary>The level is on and nothing is over it: no panel, no modal layer, no pause.</summary>
    public bool Playing()
    {
        var ui = UIManager.instance;
        if (ui == null || ui.Decided || TimerScript.instance?.LevelCompleteOrFailed == true) return false;
        if (GameManager.instance?.GamePaused == true) return false;
        if (runtime.UI.TopModal() != null) return false;
        // Asked every frame: no list made for it.
        return !Up(ui.pausePanel) && !Up(ui.ObjectivePanel) && !Up(ui.WatchPanel)
               && !Up(ui.LevelCompletePanel) && !Up(ui.LevelFailPanel) && !Up(ui.UICam);
    }

    private static bool Up(GameObject? panel) => panel is { activeInHierarchy: true };

    protected override void Update()
    {
        var input = runtime.Input;
        bool right = input.rightMouseHeld;
        bool rightPressed = right && !_rightWasHeld;
        _rightWasHeld = right;
        if (!Playing()) return;
        if (Always && rightPressed) _pointerFree = !_pointerFree;
        if (Captures && input.mousePressed && runtime.UI.HitTest(runtime.UI.ScreenSize / 2) == null) PressAction();
        if (input.mouseWheel != 0) StepWeapon(input.mouseWheel < 0 ? 1 : -1);
    }

    private void PressAction()
    {
        foreach (var action in clickActions)
            if (action is { activeInHierarchy: true } && action.GetComponent<Button>() is { IsClickable: true } button)
            {
                button.onClick.Invoke(runtime);
                return;
            }
    }

    /// <summary>
    /// The next (or last) weapon of the strip into the hand, the others put away. Only weapons count
    /// (items with something to hold); with one or none the wheel leaves the hand as it is.
    /// </summary>
    public void StepWeapon(int step)
    {
        var inventory = StripInventory();
        if (inventory == null) return;
        var weapons = new List<InventoryItem>();
        foreach (var item in inventory.items) if (item.equipment != null) weapons.Add(item);
        if (weapons.Count < 2) return;
        int held = weapons.FindIndex(w => w.equipment!.activeSelf);
        int next = held < 0 ? 0 : ((held + step) % weapons.Count + weapons.Count) % weapons.Count;
        for (int i = 0; i < weapons.Count; i++) weapons[i].equipment!.SetActive(i == next);
        MarkHeld(inventory, weapons[next]);
    }

    /// <summary>The weapon in hand stands out in the strip by its size, not by a colour.</summary>
    private void MarkHeld(Inventory inventory, InventoryItem held)
    {
        if (inventory.slots == null) return;
        for (int i = 0; i < inventory.slots.childCount; i++)
        {
            float s = i < inventory.items.Count && inventory.items[i] == held ? heldSlotScale : 1f;
            inventory.slots.GetChild(i).localScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>The inventory whose strip is on screen (the player's), if one is.</summary>
    private Inventory? StripInventory()
    {
        foreach (var inventory in runtime.FindObjectsOfType<Inventory>())
            if (inventory.isWindowShown && inventory.frame is not { activeInHierarchy: false }) return inventory;
        return null;
    }
}
