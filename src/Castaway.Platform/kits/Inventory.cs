using System.Numerics;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// The player's items, stacked by name, and a window of slots that shows them. The window is any
/// object (its <see cref="UILayer"/> is switched when it has one); each child of <see cref="slots"/>
/// is a slot: its <see cref="Image"/> shows the icon and its first <see cref="Text"/> below the count.
/// </summary>
public sealed class Inventory : Behaviour
{
    /// <summary>What it holds; the scene may give starting items.</summary>
    public List<InventoryItem> items = new();
    public GameObject? window;
    public Transform? slots;
    /// <summary>The panel behind the slots, shown only while there is something in it: an empty strip is clutter.</summary>
    public GameObject? frame;
    /// <summary>Where equipment of a held item is placed (the hand); left where it is when empty.</summary>
    public Transform? equipPoint;
    /// <summary>Calls made whenever the contents change.</summary>
    public UIEvent onChanged = new();

    /// <summary>Raised with the stack that grew each time items are added.</summary>
    public event Action<InventoryItem>? itemAdded;

    private readonly List<InventoryItem> _pending = new();

    public bool isWindowShown => window != null && (window.GetComponent<UILayer>() is { } l ? l.enabled && window.activeInHierarchy : window.activeInHierarchy);

    protected internal override void Start() => Refresh();

    /// <summary>Adds a copy of the item, stacking onto one of the same name.</summary>
    public void Add(InventoryItem item)
    {
        if (item.count <= 0 || item.name.Length == 0) return;
        var stack = Find(item.name);
        if (stack == null) { stack = item.Copy(); items.Add(stack); }
        else stack.count += item.count;
        Equip(stack);
        Refresh();
        itemAdded?.Invoke(stack);
        onChanged.Invoke(runtime);
    }

    public void Add(string name, string icon, int count = 1) => Add(new InventoryItem { name = name, icon = icon, count = count });

    /// <summary>Adds the item at the start of the next frame, after the current one settles.</summary>
    public void AddNextFrame(InventoryItem item) => _pending.Add(item);

    /// <summary>Takes items away; false, and nothing taken, when there are too few.</summary>
    public bool Remove(string name, int count = 1)
    {
        var stack = Find(name);
        if (stack == null || stack.count < count || count <= 0) return false;
        stack.count -= count;
        if (stack.count == 0)
        {
            items.Remove(stack);
            stack.equipment?.SetActive(false);
        }
        Refresh();
        onChanged.Invoke(runtime);
        return true;
    }

    public bool Has(string name, int count = 1) => Count(name) >= count;

    public int Count(string name) => Find(name)?.count ?? 0;

    private InventoryItem? Find(string name)
    {
        for (int i = 0; i < items.Count; i++) if (items[i].name == name) return items[i];
        return null;
    }

    private void Equip(InventoryItem stack)
    {
        var e = stack.equipment;
        if (e == null) return;
        if (equipPoint != null && e.transform.parent != equipPoint)
        {
            e.transform.SetParent(equipPoint);
            e.transform.localPosition = Vector3.Zero;
            e.transform.localRotation = Quaternion.Identity;
        }
        e.SetActive(true);
    }

    public void ShowWindow() => SetWindow(true);
    public void HideWindow() => SetWindow(false);
    public void ToggleWindow() => SetWindow(!isWindowShown);

    public void SetWindow(bool on)
    {
        if (window == null) return;
        var layer = window.GetComponent<UILayer>();
        if (layer != null) { layer.enabled = on; if (on) window.SetActive(true); }
        else window.SetActive(on);
        if (on) Refresh();
    }

    protected internal override void Update()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++) Add(_pending[i]);
        _pending.Clear();
    }

    /// <summary>Redraws the slots from the contents: icon and count per stack, empty slots blank.</summary>
    public void Refresh()
    {
        frame?.SetActive(items.Count > 0);
        if (slots == null) return;
        for (int i = 0; i < slots.childCount; i++)
        {
            var slot = slots.GetChild(i).gameObject;
            var image = slot.GetComponent<Image>();
            var text = slot.GetComponentInChildren<Text>(includeInactive: true);
            var item = i < items.Count ? items[i] : null;
            if (image != null)
            {
                image.sprite = item != null && item.icon.Length > 0 ? Sprite.Get(item.icon) : null;
                // A blank slot draws nothing (a plain image would fill it with its colour).
                image.enabled = item != null;
            }
            if (text != null) text.text = item == null ? "" : item.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        onChanged = ((Inventory)original).onChanged.CloneShallow();
        itemAdded = null;
    }
}
