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
        // The server picks a free display itself and writes its number once it takes connections: guessing
        // numbers stalls once the lock files of killed servers hold them all.
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 {screen} -nolisten tcp")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        })!;
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result?.Trim(), out int n))
        {
            Name = $":{n}";
            return;
        }
        Stop();
        _xvfb.Dispose();
        throw new InvalidOperationException("no virtual display could be started (is Xvfb installed?)");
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
        Stop();
        _xvfb.Dispose();
    }

    /// <summary>Asks the server to end, so it takes its lock file and socket with it; kills it if it does not.</summary>
    private void Stop()
    {
        try
        {
            if (_xvfb.HasExited) return;
            using (var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-TERM", _xvfb.Id.ToString() }) { UseShellExecute = false })!)
                kill.WaitForExit();
            if (!_xvfb.WaitForExit(5000)) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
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
