using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Castaway.Platform;

/// <summary>A file that is not read: it is a folder, a FIFO, a device or a socket, not a file with contents.</summary>
public sealed class NotAFileException : IOException
{
    public NotAFileException(string path, string kind) : base($"{path} is {kind}, not a regular file") { Kind = kind; }
    /// <summary>What is there instead: "a folder", "a FIFO", "a device", "a socket".</summary>
    public string Kind { get; }
}

/// <summary>A file longer than its reader takes; reading stopped at the limit.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long limit) : base($"{path} is more than {Bytes(limit)}, the most this file may hold") { }
    internal static string Bytes(long n) => n >= 1 << 20 && n % (1 << 20) == 0 ? $"{n >> 20} MB" : n >= 1024 && n % 1024 == 0 ? $"{n >> 10} KB" : $"{n} bytes";
}

/// <summary>
/// Keeps an append-only file (the log, the analytics events) from growing without end: past its cap it
/// becomes the previous one (<c>castaway.log</c> → <c>castaway.1.log</c>, replacing the one before) and a
/// new file starts.
/// </summary>
public static class FileCap
{
    /// <summary>The size a capped file is let grow to.</summary>
    public const long DefaultBytes = 1 << 20;

    /// <summary>Where the previous file is kept: the number goes before the extension.</summary>
    public static string PreviousOf(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));
    }

    /// <summary>The file's size, or 0 when there is none (or it cannot be looked at).</summary>
    public static long SizeOf(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Moves the file over the previous one. Returns why it could not, or null.</summary>
    public static string? Rotate(string path)
    {
        try
        {
            File.Move(path, PreviousOf(path), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes. Only a regular file (or a link to
    /// one) is read: a FIFO, a device or a folder is refused without waiting on it, and however long the
    /// file says it is, reading stops one byte past the limit.
    /// </summary>
    /// <exception cref="FileNotFoundException">there is no such file</exception>
    /// <exception cref="NotAFileException">it is not a regular file</exception>
    /// <exception cref="FileTooLargeException">it holds more than the limit</exception>
    /// <exception cref="IOException">it cannot be read (the system's reason)</exception>
    /// <exception cref="UnauthorizedAccessException">the game may not read it</exception>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var bytes = ReadAtMost(path, maxBytes, out bool more);
        if (more) throw new FileTooLargeException(path, maxBytes);
        return bytes;
    }

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of a regular file (all of it when it is shorter);
    /// <paramref name="more"/> says whether it goes on past them. Refuses what <see cref="ReadAll"/> refuses,
    /// a long file excepted.
    /// </summary>
    public static byte[] ReadAtMost(string path, long maxBytes, out bool more)
    {
        if (maxBytes < 0 || maxBytes >= Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        using var handle = OpenRegular(path);
        // The reported length is only a first guess at the buffer; what is read decides.
        long hint = RandomAccess.GetLength(handle);
        var buffer = new byte[(int)Math.Min(Math.Max(hint + 1, 4096), maxBytes + 1)];
        long total = 0;
        while (total < maxBytes + 1)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        more = total > maxBytes;
        var length = (int)Math.Min(total, maxBytes);
        if (length != buffer.Length) Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>
    /// <see cref="ReadAll"/>, with nothing at the path an answer rather than an error: false when there is no
    /// such file, no folder it would be in, or a file where one of those folders would be.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] bytes)
    {
        if (!TryReadAtMost(path, maxBytes, out bytes, out bool more)) return false;
        if (more) throw new FileTooLargeException(path, maxBytes);
        return true;
    }

    /// <summary><see cref="ReadAtMost"/>, false when there is nothing at the path (as <see cref="TryReadAll"/> says it).</summary>
    public static bool TryReadAtMost(string path, long maxBytes, out byte[] bytes, out bool more)
    {
        try
        {
            bytes = ReadAtMost(path, maxBytes, out more);
            return true;
        }
        // ENOTDIR: a file stands where a folder on the way would be, so nothing can be at the path.
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException || (e is IOException { HResult: 20 } && !OperatingSystem.IsWindows()))
        {
            bytes = Array.Empty<byte>();
            more = false;
            return false;
        }
    }

    /// <summary>
    /// What is at the path when it is not a regular file ("a FIFO", "a device", "a folder"...); null for a
    /// regular file, a link to one, or nothing at all. Looking never waits, not even on a FIFO.
    /// </summary>
    public static string? KindOf(string path)
    {
        try { OpenRegular(path).Dispose(); return null; }
        catch (NotAFileException e) { return e.Kind; }
        // A folder the game may not read is a folder all the same.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Directory.Exists(path) ? "a folder" : null; }
    }

    /// <summary>The file opened for reading, once it is known to be a regular file.</summary>
    private static SafeFileHandle OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) throw new NotAFileException(path, "a folder");
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Opened without waiting: the open of a FIFO with no writer would block until one comes.
        int flags = OperatingSystem.IsMacOS() ? 0x0004 | 0x1000000 : 0x800 | 0x80000;
        int fd = Unix.Open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                2 => new FileNotFoundException($"{path}: {why}", path),
                1 or 13 => new UnauthorizedAccessException($"{path}: {why}"),
                _ => new IOException($"{path}: {why}", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = Unix.KindOf(handle);
            if (kind != null) throw new NotAFileException(path, kind);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static class Unix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        // The runtime's own status call: its record is the same on every Unix, the mode the second field.
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        private static extern int FStat(SafeFileHandle fd, [Out] byte[] status);

        /// <summary>Null for a regular file; otherwise what it is.</summary>
        public static string? KindOf(SafeFileHandle fd)
        {
            var status = new byte[512];
            if (FStat(fd, status) != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            int type = BitConverter.ToInt32(status, 4) & 0xF000;
            return type switch
            {
                0x8000 => null,
                0x4000 => "a folder",
                0x1000 => "a FIFO",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => "something other than a file",
            };
        }
    }
}
