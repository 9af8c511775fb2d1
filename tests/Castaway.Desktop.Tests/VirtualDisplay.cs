using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Castaway.Desktop.Tests;

/// <summary>
/// A virtual X display of the test's own, so a test can reach the game's window while it runs
/// (xvfb-run hides which display it picked). Ended when disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;
    public string Name { get; }

    public VirtualDisplay(string screen = GameProcess.DisplayArgs)
    {
        var rng = new Random();
        for (int attempt = 0; ; attempt++)
        {
            int n = rng.Next(120, 900);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} {screen} -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Up when its socket is there.
            if (Poll.Until(() => p.HasExited || File.Exists($"/tmp/.X11-unix/X{n}"), TimeSpan.FromSeconds(5)) && !p.HasExited)
            {
                _xvfb = p;
                Name = $":{n}";
                return;
            }
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            if (attempt > 5) throw new InvalidOperationException("no virtual display could be started (is Xvfb installed?)");
        }
    }

    /// <summary>The id of the first window with this title, once it shows; 0 when none came within the time-out.</summary>
    public long FindWindow(string title, TimeSpan timeout)
    {
        long id = 0;
        Poll.Until(() => (id = Search(title)) != 0, timeout, everyMs: 100);
        return id;
    }

    /// <summary>The id of the first window with this title now; 0 when there is none.</summary>
    private long Search(string title)
    {
        var psi = new ProcessStartInfo("xdotool", new[] { "search", "--name", title }) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return first != null && long.TryParse(first.Trim(), out var id) ? id : 0;
    }

    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(long window)
    {
        var display = X.XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {Name}");
        try
        {
            var ev = new X.ClientMessage
            {
                type = X.ClientMessageType,
                display = display,
                window = (IntPtr)window,
                message_type = X.XInternAtom(display, "WM_PROTOCOLS", false),
                format = 32,
                data0 = X.XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            if (X.XSendEvent(display, (IntPtr)window, false, 0, ref ev) == 0) throw new InvalidOperationException("the close request was not sent");
            X.XFlush(display);
        }
        finally { X.XCloseDisplay(display); }
    }

    public void Dispose()
    {
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    private static class X
    {
        public const int ClientMessageType = 33;

        /// <summary>An XClientMessageEvent inside the size of the whole XEvent union, as XSendEvent reads it.</summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        public struct ClientMessage
        {
            [FieldOffset(0)] public int type;
            [FieldOffset(8)] public ulong serial;
            [FieldOffset(16)] public int send_event;
            [FieldOffset(24)] public IntPtr display;
            [FieldOffset(32)] public IntPtr window;
            [FieldOffset(40)] public IntPtr message_type;
            [FieldOffset(48)] public int format;
            [FieldOffset(56)] public IntPtr data0;
            [FieldOffset(64)] public IntPtr data1;
        }

        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(string name);
        [DllImport(Lib)] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)] public static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessage ev);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
    }
}
