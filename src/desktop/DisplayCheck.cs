using System.Runtime.InteropServices;

namespace SquadTrail.Desktop;

/// <summary>
/// Looks for a display with OpenGL before the window library starts: on Linux that library ends the
/// process inside its start-up (a segfault) when there is none, before it can report anything.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window, or inside a virtual display: xvfb-run -a followed by this command";

    private const string X11Library = "libX11.so.6";
    private const string GLLibrary = "libGL.so.1";

    /// <summary>What keeps a window from opening, or null when there is a display with OpenGL (always on Windows and macOS).</summary>
    public static string? Problem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"))
        : null;

    private static unsafe string? X11Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return $"the X11 library {X11Library} is not installed";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the display '{display}' cannot be opened";
            try
            {
                return GLProblem(connection, display);
            }
            finally
            {
                close(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe string? GLProblem(IntPtr connection, string display)
    {
        if (!NativeLibrary.TryLoad(GLLibrary, out var gl)) return $"the OpenGL library {GLLibrary} is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var address)) return $"{GLLibrary} has no GLX";
            var query = (delegate* unmanaged<IntPtr, int*, int*, int>)address;
            int errorBase, eventBase;
            return query(connection, &errorBase, &eventBase) != 0 ? null : $"the display '{display}' offers no OpenGL (GLX)";
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
