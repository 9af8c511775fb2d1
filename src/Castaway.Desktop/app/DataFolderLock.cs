using Castaway.Platform;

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

    /// <summary>Why the lock was not taken, in words for the terminal.</summary>
    public sealed class RefusedException : Exception
    {
        public RefusedException(string message, bool heldByAnother) : base(message) { HeldByAnother = heldByAnother; }
        /// <summary>True when another running copy holds the lock; false when the lock file itself is at fault.</summary>
        public bool HeldByAnother { get; }
    }

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="RefusedException"/> when another running copy holds it,
    /// or when the lock file cannot be one: a folder, a link, a device, or a file that cannot be written.
    /// </summary>
    public static DataFolderLock Take(string dataDir, Func<string, FileStream>? open = null)
    {
        var path = Path.Combine(dataDir, FileName);
        RefusedException Fault(string what, string hint = "remove it, or choose another folder with --data-dir") =>
            new($"the data folder {dataDir} cannot be used: its lock file {FileName} {what}; {hint}", heldByAnother: false);
        var link = new FileInfo(path).LinkTarget;
        var kind = FileCap.KindOf(path);
        if (kind != null) throw Fault(link != null ? $"is a link to {link}, which is {kind}, not a file" : $"is {kind}, not a file");

        FileStream file;
        try
        {
            file = open?.Invoke(path) ?? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e))
        {
            throw new RefusedException($"another copy of the game is already running on the data folder {dataDir}; " +
                                       "close it first, or give this one another folder with --data-dir", heldByAnother: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fault($"cannot be opened ({e.Message})");
        }
        try
        {
            if (file.Length > 0) file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is still buffered fails again as the file is let go.
            try { file.Dispose(); }
            catch (IOException) { }
            var plain = PreferenceStore.PlainWords(e);
            throw Fault($"cannot be written ({plain}: {e.Message.TrimEnd('.')})",
                        plain == "the disk is full" ? "make room on the disk, or choose another folder with --data-dir" : "choose another folder with --data-dir");
        }
    }

    /// <summary>True when the open failed only because another process holds the file's lock.</summary>
    private static bool IsHeld(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        // EWOULDBLOCK from the lock call; on Windows, a sharing or lock violation.
        return OperatingSystem.IsWindows() ? code is 32 or 33 : OperatingSystem.IsMacOS() ? code == 35 : code == 11;
    }

    public void Dispose() => _file.Dispose();
}
