namespace Castaway.Desktop;

/// <summary>
/// One running copy of the game per data folder: a lock file held open, exclusively, for the whole
/// run. The system lets go of it when the process ends in any way, a kill included, so a crashed run
/// never locks the folder for good.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "castaway.lock";
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder's lock, or returns null when another running copy holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
