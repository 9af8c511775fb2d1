using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>A shared record read from content/records.</summary>
public sealed class IslandSettings : SharedRecord
{
    public float gravity;
    public List<string> names = new();
}
