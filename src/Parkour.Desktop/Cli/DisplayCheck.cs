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

/// <summary>
/// A connection to an X display through libX11, the way the windowing library will make its own. It is held until
/// the window has its connection: an X server whose last client leaves starts over (a bare Xvfb does, for about
/// 50 ms), and the window would wait for that.
/// </summary>
internal sealed class X11Connection : IDisposable
{
    private delegate IntPtr OpenDisplay(string name);
    private delegate int CloseDisplay(IntPtr display);

    private IntPtr m_Display;
    private CloseDisplay? m_Close;

    /// <summary>Null when the display opens (it stays open until disposed); otherwise why it does not.</summary>
    public string? TryOpen(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "libX11 is not installed (the window needs X11 and OpenGL)";
        // Kept loaded: the windowing library loads it next anyway.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
            return "libX11 has no XOpenDisplay";
        Dispose();
        m_Display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(name);
        if (m_Display == IntPtr.Zero) return $"the X display '{name}' (DISPLAY) cannot be opened";
        m_Close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close);
        return null;
    }

    public void Dispose()
    {
        if (m_Display != IntPtr.Zero) m_Close!(m_Display);
        m_Display = IntPtr.Zero;
    }
}
