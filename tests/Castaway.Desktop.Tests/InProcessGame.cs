namespace Castaway.Desktop.Tests;

/// <summary>
/// A turn at running the game inside the test process. Its singletons belong to the process, not to one
/// runtime (and a runtime that ends clears them), so two in-process games must not overlap, while the
/// tests that start the game as a program of its own run beside them.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private bool _released;

    /// <summary>Waits for the turn; it lasts until disposed.</summary>
    public InProcessGame() => Gate.Wait();

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        Gate.Release();
    }
}
