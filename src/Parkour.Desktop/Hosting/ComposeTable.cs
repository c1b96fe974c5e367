using System.Runtime.InteropServices;

namespace Parkour.Desktop.Hosting;

/// <summary>
/// The game reads keys and never typed text, so X11 need not read its table of compose sequences (half a
/// megabyte, about 50 ms) when the window opens. Key presses are reported the same without it; a player's own
/// XCOMPOSEFILE is kept.
/// </summary>
internal static partial class ComposeTable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    /// <summary>Call before the window opens and before other threads start.</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only time is at stake: a C library without setenv leaves the table to be read.
        try { SetEnvironment("XCOMPOSEFILE", "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
