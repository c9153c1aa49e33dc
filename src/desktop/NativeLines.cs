using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// The native libraries' own lines: raylib's warnings and the ALSA sound driver's complaints (about
/// forty of them on a machine without a sound card) would go straight to the terminal. They are
/// caught here instead and go to the log file as lines of detail; the game's own line about the
/// sound device stays on the console. Both libraries may speak from the window's thread and the
/// start's, so the lines wait in a queue until the window's thread hands them to the log.
/// </summary>
internal static unsafe partial class NativeLines
{
    private static readonly ConcurrentQueue<string> Waiting = new();

    /// <summary>Catches both libraries' lines from now on; call before the window or the sound device opens.</summary>
    public static void Catch()
    {
        Raylib.SetTraceLogCallback(&FromRaylib);
        try
        {
            _ = snd_lib_error_set_handler(&FromAlsa);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing of it can speak, and the sound goes through another driver or none.
        }
    }

    /// <summary>Writes the lines caught so far to the log; call from the thread that owns the log.</summary>
    public static void WriteTo(Log log)
    {
        while (Waiting.TryDequeue(out var line)) log.Detail(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromRaylib(int level, sbyte* text, sbyte* args) =>
        Waiting.Enqueue("raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));

    /// <summary>
    /// ALSA's handler is variadic; its fixed arguments come first and are all that is read here (the
    /// format is kept as it stands, which names the trouble well enough for a log).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Waiting.Enqueue($"ALSA: {new string(function)} ({new string(file)}:{line}): {new string(format)}{(error != 0 ? $" (error {error})" : "")}");

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
