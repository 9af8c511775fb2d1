namespace Castaway.Desktop;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
public readonly record struct Box(int X, int Y, int W, int H)
{
    /// <summary>Pixels this box shares with another; long, since stored positions can be anything.</summary>
    public long Overlap(Box o)
    {
        long w = Math.Min((long)X + W, (long)o.X + o.W) - Math.Max(X, o.X);
        long h = Math.Min((long)Y + H, (long)o.Y + o.H) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public override string ToString() => $"{W}x{H} at {X},{Y}";
}

/// <summary>Where the window opens: a size that fits the monitor, or the stored one brought back onto a monitor.</summary>
public static class WindowPlacement
{
    public const int PreferredWidth = 1280, PreferredHeight = 720;
    public const int MinWidth = 800, MinHeight = 450;
    /// <summary>Kept free under the window's title bar and around it, so the whole window shows with its frame.</summary>
    private const int TitleBar = 40;
    private const double Margin = 0.9;

    /// <summary>The smallest the window may be made: the usual minimum, unless the monitor itself is smaller.</summary>
    public static (int W, int H) MinSize(Box work) => (Math.Min(MinWidth, work.W), Math.Min(MinHeight, work.H));

    /// <summary>A first window: the preferred 16:9 size, smaller on a small monitor, centred in the work area.</summary>
    public static Box Fit(Box work)
    {
        double roomW = work.W * Margin, roomH = work.H * Margin - TitleBar;
        double w = Math.Min(PreferredWidth, roomW), h = w * 9 / 16;
        if (h > roomH) { h = roomH; w = h * 16 / 9; }
        return Centre(work, Clamp(work, (int)w, (int)h));
    }

    /// <summary>
    /// The window as it was stored, on the monitor it mostly lay on (the first one when it lies on none),
    /// shrunk to fit that monitor's work area and moved inside it. A missing part (size or position) is
    /// chosen as for a first window.
    /// </summary>
    public static Box Restore(IReadOnlyList<Box> workAreas, int? x, int? y, int? w, int? h)
    {
        bool hasSize = w != null && h != null, hasPos = x != null && y != null;
        var work = workAreas[0];
        if (hasPos)
        {
            // The monitor is judged by where the window's middle part was, whatever its size now.
            var stored = new Box(x!.Value, y!.Value, hasSize ? Math.Max(1, w!.Value) : PreferredWidth, hasSize ? Math.Max(1, h!.Value) : PreferredHeight);
            long best = 0;
            foreach (var area in workAreas)
            {
                long overlap = area.Overlap(stored);
                if (overlap > best) { best = overlap; work = area; }
            }
            if (best == 0) hasPos = false;
        }
        var size = hasSize ? Clamp(work, w!.Value, h!.Value) : Fit(work);
        if (!hasPos) return Centre(work, size);
        int nx = (int)Math.Clamp((long)x!.Value, work.X, (long)work.X + work.W - size.W);
        int ny = (int)Math.Clamp((long)y!.Value, work.Y, (long)work.Y + work.H - size.H);
        return size with { X = nx, Y = ny };
    }

    private static Box Clamp(Box work, int w, int h)
    {
        var (minW, minH) = MinSize(work);
        return new Box(0, 0, Math.Clamp(w, minW, work.W), Math.Clamp(h, minH, work.H));
    }

    private static Box Centre(Box work, Box size) =>
        size with { X = work.X + (work.W - size.W) / 2, Y = work.Y + (work.H - size.H) / 2 };
}
