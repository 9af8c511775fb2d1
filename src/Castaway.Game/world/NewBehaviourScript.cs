using Castaway.Platform;

namespace Castaway.Game;

/// <summary>An empty placeholder some scene objects carry; it does nothing.</summary>
public sealed class NewBehaviourScript : Behaviour
{
}
