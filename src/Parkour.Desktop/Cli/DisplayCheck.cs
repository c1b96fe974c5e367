using System.Runtime.InteropServices;

namespace Parkour.Desktop.Cli;

/// <summary>
/// Whether a window can open at all; asked before the graphics library is touched, since that library crashes the
/// process on a display it cannot open. The window is an X11 one: a Wayland session needs XWayland.
/// </summary>
public static class DisplayCheck
{
    private const string Advice = "run with --headless, or under xvfb-run";

    /// <summary>Why no window can open, in one line; null when the X display opens (or the system needs none named).</summary>
    public static string? Problem(Func<string, string?> environment) => Problem(environment, X11Display.TryOpen);

    /// <param name="openDisplay">Tries to open the named X display: null when it opens, else why not.</param>
    public static string? Problem(Func<string, string?> environment, Func<string, string?> openDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? $"No display to open the window on (DISPLAY is not set); {Advice}"
                : $"No display to open the window on: the window needs X11 and this Wayland session has no DISPLAY (no XWayland); {Advice}";
        }
        string? failure = openDisplay(display);
        return failure == null ? null : $"No display to open the window on: {failure}; {Advice}";
    }
}

/// <summary>Opens and closes an X display through libX11, the way the windowing library will.</summary>
internal static class X11Display
{
    private delegate IntPtr OpenDisplay(string name);
    private delegate int CloseDisplay(IntPtr display);

    /// <summary>Null when the display opens; otherwise why it does not.</summary>
    public static string? TryOpen(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "libX11 is not installed (the window needs X11 and OpenGL)";
        // Kept loaded: the windowing library loads it next anyway.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
            return "libX11 has no XOpenDisplay";
        IntPtr display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
        if (display == IntPtr.Zero) return $"the X display '{name}' (DISPLAY) cannot be opened";
        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        return null;
    }
}
