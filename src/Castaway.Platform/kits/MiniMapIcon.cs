using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>An object followed on the mini-map by one of its images.</summary>
public sealed class MiniMapIcon
{
    public Transform? tracked;
    public UIRect? icon;
}
