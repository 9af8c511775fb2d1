namespace Castaway.Platform.Kits;

/// <summary>An item kind in an inventory: a name, the sprite of its icon, how many, and what holding it shows.</summary>
public sealed class InventoryItem
{
    public string name = "";
    /// <summary>Name of the icon's sprite in the window.</summary>
    public string icon = "";
    public int count = 1;
    /// <summary>An object shown while the item is held (the axe in the hand); hidden when the last one goes.</summary>
    public GameObject? equipment;

    public InventoryItem Copy() => new() { name = name, icon = icon, count = count, equipment = equipment };
    public override string ToString() => $"{name} x{count}";
}
