namespace Castaway.Platform.Tests;

/// <summary>
/// Data folders for test runtimes: each one new and uniquely named under the system's temp folder, so
/// test runs side by side never share one; whatever a test leaves behind goes when the run ends.
/// </summary>
public static class TempData
{
    private static readonly List<string> Made = new();

    static TempData()
    {
        // Data folders may outlive a single runtime (restarts reuse them); they go when the test run ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Made)
                foreach (var d in Made)
                    try { if (Directory.Exists(d)) Directory.Delete(d, recursive: true); }
                    catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    public static string NewDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }
}
