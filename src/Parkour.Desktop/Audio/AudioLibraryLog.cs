using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkour.Desktop.Audio;

/// <summary>
/// Keeps the terminal quiet on a machine without a sound card: the sound libraries would print some thirty lines
/// of their own while the device fails to open, and the game already says once that it runs silent. Other warnings
/// of the graphics library still reach the terminal.
/// </summary>
internal static unsafe class AudioLibraryLog
{
    /// <summary>Installs the quiet handlers; where the system does not offer them the libraries speak as before.</summary>
    public static void Quieten()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&IgnoreAlsa);
        }
        Raylib.SetTraceLogCallback(&RaylibLine);
    }

    // The library's messages come with a variable argument list; the ones it says are all about a missing device.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RaylibLine(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        const int size = 512;
        byte* text = stackalloc byte[size];
        if (vsnprintf(text, size, format, args) < 0) return;
        string line = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (!Keep(level, line)) return;
        Console.Error.WriteLine($"{Label(level)}: {line}");
    }

    /// <summary>Whether a line of the graphics library reaches the terminal: not its audio warnings.</summary>
    private static bool Keep(int level, string line) =>
        level >= (int)TraceLogLevel.Error || !line.StartsWith("AUDIO:", StringComparison.Ordinal);

    private static string Label(int level) => level switch
    {
        (int)TraceLogLevel.Warning => "WARNING",
        (int)TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };

    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
