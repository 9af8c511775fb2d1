namespace Castaway.Platform.Tests;

/// <summary>A data folder that outlives one runtime, for tests that start the game twice on it.</summary>
public sealed class DataFolder : IDisposable
{
    public string Path { get; } = EngineGame.NewDataDir();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a stray handle on a temp folder is not worth failing a test */ }
    }
}
