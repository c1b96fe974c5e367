using Parkour.Desktop.Audio;
using Parkour.Desktop.Cli;
using Parkour.Desktop.Drawing;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Game.Input;
using Parkour.Game.Settings;
using Raylib_cs;

namespace Parkour.Desktop.Window;

/// <summary>
/// The desktop window: resizable, vsync, F11 for fullscreen, with the renderer, sound and input devices.
/// Closing it ends the run normally (the host then saves the preferences).
/// </summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    private readonly SoundDevice m_Sound;
    private readonly string? m_FramesDir;
    private Runtime? m_Runtime;
    private Assets? m_Assets;
    private SceneRenderer? m_Renderer;
    private RaylibAudioOutput? m_Audio;
    private SettingsStore? m_Settings;
    private int m_TargetFps;

    /// <summary>Opens the window, then starts opening the sound device beside the rest. <see cref="Attach"/> then gives it the game to show.</summary>
    /// <param name="unpaced">No frame cap and no vsync: frames come as fast as they are drawn, and their times are kept.</param>
    /// <param name="boot">Marks the window's set-up, when the boot is timed.</param>
    /// <param name="size">The window's size at the start; null: 1280×720.</param>
    public WindowFrontEnd(string? framesDir = null, bool unpaced = false, BootTimes? boot = null, (int Width, int Height)? size = null)
    {
        m_FramesDir = framesDir;
        Unpaced = unpaced;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AudioLibraryLog.Quieten();
        // No multisampling: under software GL it cost two thirds of the frame, and the shapes are drawn smooth already.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (unpaced ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(size?.Width ?? 1280, size?.Height ?? 720, "Parkour");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        // Only once the window is open: a sound server's client may talk to the display too.
        m_Sound = new SoundDevice();
        Raylib.SetWindowMinSize(CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Pace to the screen; a display that reports no refresh rate (a virtual one) gets 60.
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        m_TargetFps = unpaced ? 0 : refresh >= 30 ? refresh : 60;
        Raylib.SetTargetFPS(m_TargetFps);
        boot?.Mark("window");
    }

    /// <summary>The renderer and the sound output of a prepared game, installed in its runtime.</summary>
    /// <param name="fonts">Fonts rasterised while the window opened; the window's assets take them over.</param>
    public void Attach(Runtime runtime, string? contentRoot, PreparedFonts? fonts = null, BootTimes? boot = null)
    {
        m_Runtime = runtime;
        m_Assets = new Assets(contentRoot, runtime.Log, fonts);
        m_Renderer = new SceneRenderer(m_Assets) { FramesDir = m_FramesDir };
        m_Settings = runtime.Singletons.Get<SettingsStore>();
        m_Audio = new RaylibAudioOutput(contentRoot, runtime.Log, m_Sound) { Settings = m_Settings };
        runtime.Renderer = m_Renderer;
        runtime.Audio = m_Audio;
        if (m_Settings != null)
        {
            ApplyDisplay();
            m_Settings.Changed += ApplyDisplay;
        }
        boot?.Mark("renderer");
    }

    /// <summary>Draws another runtime in this window: a replay being watched has one of its own.</summary>
    public void Show(Runtime other, Action<int, int>? overlay)
    {
        other.Renderer = m_Renderer;
        if (m_Renderer != null) m_Renderer.Overlay = overlay;
    }

    /// <summary>What is drawn over every frame now, to be put back after a side session.</summary>
    public Action<int, int>? Overlay => m_Renderer?.Overlay;

    /// <summary>Draws something of the host's own over every frame (a level file's mistake).</summary>
    public void SetOverlay(Action<int, int>? overlay)
    {
        if (m_Renderer != null) m_Renderer.Overlay = overlay;
    }

    /// <summary>The font the window's own panels are written in.</summary>
    public Font DefaultFont => m_Assets?.Font(null) ?? Raylib.GetFontDefault();

    /// <summary>How long opening the sound device took, once that has ended.</summary>
    public double? SoundOpeningMilliseconds => m_Sound.OpeningMilliseconds;

    public void AddDevices(ControlMixer mixer)
    {
        mixer.Add(new KeyboardSource(mixer));
        mixer.Add(new GamepadSource());
        mixer.Add(new PointerSource());
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Scripted runs step whole frames of 1/60 s, so a window replay plays exactly as the headless one.</summary>
    public bool FixedFrames { get; set; }

    public float NextFrameSeconds()
    {
        // Pressed in the frame just played; each press is seen once, before the next poll. Kept in the player's
        // settings, which put the window in step.
        if (m_Runtime != null && m_Runtime.Input.GetButtonDown(GameControls.Fullscreen))
        {
            if (m_Settings != null) m_Settings.Change(s => s.Fullscreen = !Raylib.IsWindowFullscreen());
            else ToggleFullscreen();
        }
        // Scripted runs and saved frames step the game by a steady 1/60 s, so they play as at 60 fps.
        return FixedFrames || m_FramesDir != null ? HeadlessFrontEnd.FrameSeconds : Raylib.GetFrameTime();
    }

    /// <summary>
    /// Fullscreen and vsync as the player's settings say; without vsync the frame cap alone paces the window. An
    /// unpaced run keeps neither.
    /// </summary>
    private void ApplyDisplay()
    {
        PlayerSettings s = m_Settings!.Current;
        if (s.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (Unpaced) return;
        if (s.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(m_TargetFps);
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(1280, 720);
        }
    }

    public bool Unpaced { get; }

    /// <summary>The drawn frames' times of an unpaced run.</summary>
    public FrameTimes FrameTimes { get; } = new();

    public void AfterFrame(Runtime runtime)
    {
        m_Audio?.Update(runtime);
        if (Unpaced) FrameTimes.FrameDrawn();
    }

    public bool SaveScreenshot(string path, Runtime runtime)
    {
        if (m_Renderer != null)
        {
            // Draw the final state once more and keep it before it is shown: that is the last frame.
            m_Renderer.CaptureNext = true;
            m_Renderer.Render(runtime);
            string? problem = m_Renderer.SaveCaptured(path);
            if (problem == null) return true;
            m_ScreenshotProblem = $"--screenshot: '{path}' not written: {problem}";
        }
        else m_ScreenshotProblem = $"--screenshot: '{path}' not written: nothing was drawn";
        runtime.Log.Error(m_ScreenshotProblem);
        return false;
    }

    private string? m_ScreenshotProblem;

    public string? OutputProblem => m_ScreenshotProblem ?? m_Renderer?.FramesProblem;

    public void Dispose()
    {
        if (m_Settings != null) m_Settings.Changed -= ApplyDisplay;
        if (m_Runtime != null) m_Runtime.Renderer = null;
        m_Audio?.Dispose();
        m_Sound.Dispose();
        m_Renderer?.Dispose();
        m_Assets?.Dispose();
        Raylib.CloseWindow();
    }
}
