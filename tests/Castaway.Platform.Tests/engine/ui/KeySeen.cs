using Castaway.Platform;

namespace Castaway.Platform.Tests.UI;

/// <summary>Writes down the key presses a screen's own Update sees, after the UI has had its turn.</summary>
public sealed class KeySeen : Behaviour
{
    private static readonly Key[] Watched = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape };

    public List<Key> pressed = new();

    protected override void Update()
    {
        foreach (var k in Watched) if (runtime.Input.GetKeyDown(k)) pressed.Add(k);
    }
}
