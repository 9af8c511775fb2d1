using System.Runtime.InteropServices;

namespace Castaway.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a file just renamed into it survives a power cut. Windows
/// commits a rename with the file itself; elsewhere the folder is opened and synced.
/// </summary>
public static class DiskSync
{
    private const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>Syncs the folder; false when that could not be done (the rename itself has happened).</summary>
    public static bool Folder(string dir)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = Open(dir, ReadOnly);
            if (fd < 0) return false;
            try { return FSync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
