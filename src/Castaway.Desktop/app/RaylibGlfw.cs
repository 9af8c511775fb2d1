using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Castaway.Platform.UI;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// The GLFW that is built into the bundled libraylib.so. Raylib exports none of it, but the library
/// keeps its symbol table, so the few GLFW calls raylib does not pass on are found there: the mouse
/// button callback (raylib keeps only the button state at the end of each poll, so a press and release
/// inside one poll leave no trace) and a monitor's work area. Every call has a fallback for a library
/// without that table.
/// </summary>
public static unsafe class RaylibGlfw
{
    /// <summary>A mouse button going down or up, in the order GLFW saw them; 0 is left, 1 right.</summary>
    public readonly record struct ButtonEvent(int Button, bool Down);

    private static readonly List<ButtonEvent> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButtons;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _glfwSetMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<int*, IntPtr*> _glfwGetMonitors;
    private static delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void> _glfwGetMonitorWorkarea;
    private static bool _resolved;

    /// <summary>True once every mouse button change is being recorded for <see cref="TakeButtonEvents"/>.</summary>
    public static bool ButtonsHooked { get; private set; }

    /// <summary>Finds the functions; call once the window is open. Returns why something is missing, or null.</summary>
    public static string? Resolve()
    {
        if (_resolved) return null;
        _resolved = true;
        try
        {
            var anchor = NativeLibrary.GetExport(NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null), "InitWindow");
            if (dladdr(anchor, out var info) == 0 || info.dli_fname == IntPtr.Zero) return "the raylib library was not found in memory";
            var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ReadFunctionSymbols(path, new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea" });
            if (!symbols.TryGetValue("InitWindow", out var initAt)) return $"{path} keeps no symbol table";
            // Where the library was loaded, from a function whose address we know both ways.
            long bias = (long)anchor - (long)initAt;
            IntPtr At(string name) => symbols.TryGetValue(name, out var v) ? (IntPtr)(bias + (long)v) : IntPtr.Zero;
            _glfwSetMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)At("glfwSetMouseButtonCallback");
            _glfwGetMonitors = (delegate* unmanaged[Cdecl]<int*, IntPtr*>)At("glfwGetMonitors");
            _glfwGetMonitorWorkarea = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)At("glfwGetMonitorWorkarea");
            return symbols.Count < 4 ? "some GLFW functions are missing from " + path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return e.Message;
        }
    }

    /// <summary>Puts our recorder in front of raylib's own mouse button callback, which still gets every call.</summary>
    public static bool HookButtons()
    {
        if (ButtonsHooked) return true;
        if (_glfwSetMouseButtonCallback == null) return false;
        var window = Raylib.GetWindowHandle();
        if (window == null) return false;
        // glfwSetMouseButtonCallback returns the callback it replaces.
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)_glfwSetMouseButtonCallback;
        _raylibButtons = set((IntPtr)window, &OnButton);
        ButtonsHooked = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_raylibButtons != null) _raylibButtons(window, button, action, mods);
        // Action 2 would be a repeat; buttons have none, and a runaway list is worse than a lost one.
        if ((action == 0 || action == 1) && Pending.Count < 256) Pending.Add(new ButtonEvent(button, action == 1));
    }

    /// <summary>The button changes since the last call, oldest first.</summary>
    public static void TakeButtonEvents(List<ButtonEvent> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>The part of a monitor that windows may use (no panels or docks), or null when it is not known.</summary>
    public static Box? WorkArea(int monitor)
    {
        if (_glfwGetMonitors == null || _glfwGetMonitorWorkarea == null) return null;
        int count;
        var monitors = _glfwGetMonitors(&count);
        if (monitors == null || monitor < 0 || monitor >= count) return null;
        int x, y, w, h;
        _glfwGetMonitorWorkarea(monitors[monitor], &x, &y, &w, &h);
        return w > 0 && h > 0 ? new Box(x, y, w, h) : null;
    }

    /// <summary>Values of the named function symbols in an ELF64 little-endian file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadFunctionSymbols(string path, string[] names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[64];
        file.ReadExactly(head);
        if (!head[..4].SequenceEqual("\u007fELF"u8) || head[4] != 2 || head[5] != 1) throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
        var sections = new byte[shentsize * shnum];
        file.Position = shoff;
        file.ReadExactly(sections);
        for (int i = 0; i < shnum; i++)
        {
            var sh = sections.AsSpan(i * shentsize, shentsize);
            const int SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var symtab = ReadAt(file, sh);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var strtab = ReadAt(file, sections.AsSpan(link * shentsize, shentsize));
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            for (int at = 0; at + 24 <= symtab.Length; at += 24)
            {
                var sym = symtab.AsSpan(at, 24);
                const int Function = 2;
                if ((sym[4] & 0xF) != Function) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strtab.Length) continue;
                var name = strtab.AsSpan(nameAt);
                int end = name.IndexOf((byte)0);
                if (end >= 0) name = name[..end];
                for (int n = 0; n < wanted.Length; n++)
                    if (name.SequenceEqual(wanted[n])) found[names[n]] = value;
            }
        }
        return found;
    }

    private static byte[] ReadAt(FileStream file, ReadOnlySpan<byte> sectionHeader)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sectionHeader[24..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sectionHeader[32..]);
        if (size < 0 || size > 64L * 1024 * 1024 || offset < 0 || offset + size > file.Length) throw new InvalidDataException("a section of the library lies outside the file");
        var bytes = new byte[size];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname, dli_fbase, dli_sname, dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
