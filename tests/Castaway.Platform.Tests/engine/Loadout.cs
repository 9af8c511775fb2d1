using System.Numerics;

namespace Castaway.Platform.Tests;

/// <summary>A plain record written inline in a scene file.</summary>
public sealed class Loadout
{
    public string item = "";
    public int amount;
    public Vector3 at;
}
