using System.Runtime.InteropServices;

namespace SquadTrail.Desktop;

/// <summary>
/// Looks for a display with OpenGL before the window library starts: on Linux that library ends the
/// process inside its start-up (a segfault) when there is none, before it can report anything.
/// The connection it made stays open until the window has its own (<see cref="Dispose"/>): an X
/// server that loses its last client resets itself, and under a virtual display with no other
/// client the window would wait for that reset (about 15 ms).
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    public const string Advice = "run with --headless to play without a window, or inside a virtual display: xvfb-run -a followed by this command";

    private const string X11Library = "libX11.so.6";
    private const string GLLibrary = "libGL.so.1";

    private IntPtr _x11;
    private IntPtr _gl;
    private IntPtr _connection;

    private DisplayCheck() { }

    /// <summary>What keeps a window from opening, or null when there is a display with OpenGL (always on Windows and macOS).</summary>
    public string? Problem { get; private set; }

    public static DisplayCheck Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck();
        var check = new DisplayCheck();
        try
        {
            check.Problem = check.X11Problem(Environment.GetEnvironmentVariable("DISPLAY"));
            return check;
        }
        catch
        {
            check.Dispose();
            throw;
        }
    }

    private unsafe string? X11Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out _x11)) return $"the X11 library {X11Library} is not installed";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(_x11, "XOpenDisplay");
        _connection = open(IntPtr.Zero);
        if (_connection == IntPtr.Zero) return $"the display '{display}' cannot be opened";
        // Asked of the server alone: starting GLX on this connection would load the GL driver twice over.
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(_x11, "XQueryExtension");
        int opcode, eventBase, errorBase;
        fixed (byte* name = "GLX\0"u8)
        {
            if (query(_connection, name, &opcode, &eventBase, &errorBase) == 0) return $"the display '{display}' offers no OpenGL (GLX)";
        }
        if (!NativeLibrary.TryLoad(GLLibrary, out _gl)) return $"the OpenGL library {GLLibrary} is not installed";
        return null;
    }

    /// <summary>Closes the check's own connection to the display; call it once the window is open (or will not be).</summary>
    public unsafe void Dispose()
    {
        if (_connection != IntPtr.Zero)
        {
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
            close(_connection);
            _connection = IntPtr.Zero;
        }
        if (_x11 != IntPtr.Zero)
        {
            NativeLibrary.Free(_x11);
            _x11 = IntPtr.Zero;
        }
        if (_gl != IntPtr.Zero)
        {
            NativeLibrary.Free(_gl);
            _gl = IntPtr.Zero;
        }
    }
}
