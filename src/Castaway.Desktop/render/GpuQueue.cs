using System.Runtime.InteropServices;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// Hands the GL what has been drawn so far without waiting for it. A software GL (Mesa's llvmpipe) sorts a
/// frame's triangles into screen tiles on the drawing thread but only sets its worker threads on them when the
/// frame is flushed, which without this is at the swap: the workers idle while the frame is sent, and the swap
/// waits for all of their work. Flushed every few dozen draws, they fill one part of the picture while the next
/// is being sent. A hardware GL merely starts a little sooner.
/// </summary>
public static unsafe class GpuQueue
{
    /// <summary>Draws between two flushes: fewer flush too often (each ends a batch of tiles), more start late.</summary>
    public const int DrawsPerFlush = 48;

    private static delegate* unmanaged[Cdecl]<void> _glFlush;
    private static bool _resolved;

    /// <summary>
    /// Sends raylib's pending batch and then everything the GL holds, and returns at once; where the GL's flush
    /// cannot be found, only raylib's batch is sent.
    /// </summary>
    public static void Flush(FrameRecorder? recorder = null)
    {
        Rlgl.DrawRenderBatchActive();
        Resolve();
        if (_glFlush != null) _glFlush();
        recorder?.Kick();
    }

    // glFlush is in OpenGL 1.1, so every platform's GL library exports it by name; the library is the one
    // GLFW has already loaded for the window, so loading it again hands back the same one.
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
            {
                _glFlush = (delegate* unmanaged[Cdecl]<void>)fn;
                return;
            }
    }
}
