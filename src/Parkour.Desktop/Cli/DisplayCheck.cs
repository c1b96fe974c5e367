namespace Parkour.Desktop;

/// <summary>Whether a window can open at all; asked before the graphics library is touched.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, in one line; null when there is a display (or the system needs none named).</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under a display server such as xvfb-run";
    }
}
