using Castaway.Platform;

namespace Castaway.Game;

/// <summary>The run-wide managers' Awake: the first one of its kind stays for the whole run, a later copy goes.</summary>
internal static class KeepFirst
{
    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="slot"/> and keeps its object across scenes,
    /// unless another one already holds the slot: then this copy's object is destroyed.
    /// </summary>
    public static void Claim<T>(ref T? slot, T self) where T : Behaviour
    {
        if (slot != null && slot != self)
        {
            self.Destroy(self.gameObject);
            return;
        }
        slot = self;
        self.DontDestroyOnLoad(self.gameObject);
    }
}
