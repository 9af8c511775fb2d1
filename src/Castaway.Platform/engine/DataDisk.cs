namespace Castaway.Platform;

/// <summary>
/// Where the files the game keeps in its data folder (the log, the store, the analytics events, the consent
/// answer) are opened for writing. Every write asks for room when it is made, as a real disk is asked, so
/// what a disk that fills from a point on does to each writer can be tried without filling one: the disk
/// under a folder can be said to have so many bytes left (none, or a few for a short write), for files
/// already open as much as for new ones, until the room is given back.
/// </summary>
public static class DataDisk
{
    /// <summary>The system's number for "no space left on device".</summary>
    public const int NoSpaceErrno = 28;

    private sealed class Fill
    {
        public required string Folder;
        public long Left;
    }

    private static readonly object Gate = new();
    private static volatile Fill[] _fills = Array.Empty<Fill>();

    /// <summary>Opens a file of the data folder for writing (append, create or truncate as the mode says).</summary>
    /// <remarks>A <paramref name="bufferSize"/> of 0 writes straight through, so a failed write is known at once.</remarks>
    public static FileStream OpenWrite(string path, FileMode mode, FileShare share = FileShare.None,
        FileAccess access = FileAccess.Write, int bufferSize = 4096) => new RoomAskingStream(path, mode, access, share, bufferSize);

    /// <summary>
    /// From now until the result is disposed, the disk under the folder has only so many bytes left: a write
    /// past them writes what fits and fails as the system fails it, with "no space left on device".
    /// </summary>
    public static IDisposable FillUp(string folder, long bytesLeft = 0)
    {
        var fill = new Fill { Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar, Left = bytesLeft };
        lock (Gate) _fills = _fills.Append(fill).ToArray();
        return new Release(fill);
    }

    /// <summary>The error a full disk gives, as the system words it.</summary>
    public static IOException NoSpace(string path) => new($"No space left on device : '{path}'", NoSpaceErrno);

    private sealed class Release(Fill fill) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _fills = _fills.Where(f => f != fill).ToArray();
        }
    }

    /// <summary>How much of a write of <paramref name="wanted"/> bytes fits; -1 when nothing limits it.</summary>
    private static long Room(string path, long wanted)
    {
        var fills = _fills;
        if (fills.Length == 0) return -1;
        lock (Gate)
        {
            foreach (var f in _fills)
            {
                if (!path.StartsWith(f.Folder, StringComparison.Ordinal)) continue;
                long room = Math.Min(f.Left, wanted);
                f.Left -= room;
                return room;
            }
        }
        return -1;
    }

    private sealed class RoomAskingStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize)
        : FileStream(path, mode, access, share, bufferSize)
    {
        private readonly string _full = Path.GetFullPath(path);

        // A span written to a stream of this kind comes here through the base class, as an array.
        public override void Write(byte[] buffer, int offset, int count)
        {
            long room = Room(_full, count);
            if (room < 0)
            {
                base.Write(buffer, offset, count);
                return;
            }
            base.Write(buffer, offset, (int)room);
            if (room < count) throw NoSpace(Name);
        }

        public override void WriteByte(byte value) => Write(new[] { value }, 0, 1);
    }
}
