using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sandpins.Engine;

/// <summary>
/// Keeps the native libraries under the window off the terminal: the window library's own messages go to the game's
/// log file (never the console), and the Linux sound library's error printing (a few dozen lines on a machine without
/// a sound card, before the audio falls back to silence) is switched off. The game says what matters in its own
/// lines ("no audio device: ...").
/// </summary>
public static unsafe class NativeMessages
{
    private static Log? target;

    /// <summary>Routes the window library's messages of <paramref name="level"/> and above into <paramref name="log"/>'s
    /// file. Call before the window opens, so its first messages are caught too.</summary>
    public static void RouteTo(Log log, TraceLogLevel level)
    {
        target = log;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Stops routing (the world's log is closing).</summary>
    public static void Stop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        target = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null) return;
        try { log.Detail("window library: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args))); }
        catch (Exception) { } // a message that cannot be formatted is not worth a crash across the native boundary
    }

    /// <summary>Silences the Linux sound library's error printing to stderr (it reports each output it fails to
    /// open); nothing happens where that library is not there.</summary>
    public static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreSoundError);
    }

    // The library's handler takes a printf-style list after its format; ignoring the message ignores the list too.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
