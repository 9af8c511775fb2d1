namespace Castaway.Platform;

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
}
