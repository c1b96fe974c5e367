using Parkour.Engine;
using Parkour.Game.Input;
using Raylib_cs;

namespace Parkour.Desktop;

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
        Raylib.SetTargetFPS(unpaced ? 0 : refresh >= 30 ? refresh : 60);
        boot?.Mark("window");
    }

    /// <summary>The renderer and the sound output of a prepared game, installed in its runtime.</summary>
    /// <param name="fonts">Fonts rasterised while the window opened; the window's assets take them over.</param>
    public void Attach(Runtime runtime, string? contentRoot, PreparedFonts? fonts = null, BootTimes? boot = null)
    {
        m_Runtime = runtime;
        m_Assets = new Assets(contentRoot, runtime.Log, fonts);
        m_Renderer = new SceneRenderer(m_Assets) { FramesDir = m_FramesDir };
        m_Audio = new RaylibAudioOutput(contentRoot, runtime.Log, m_Sound);
        runtime.Renderer = m_Renderer;
        runtime.Audio = m_Audio;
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
        // Pressed in the frame just played; each press is seen once, before the next poll.
        if (m_Runtime != null && m_Runtime.Input.GetButtonDown(GameControls.Fullscreen)) ToggleFullscreen();
        // Scripted runs and saved frames step the game by a steady 1/60 s, so they play as at 60 fps.
        return FixedFrames || m_FramesDir != null ? HeadlessFrontEnd.FrameSeconds : Raylib.GetFrameTime();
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
            if (m_Renderer.SaveCaptured(path)) return true;
        }
        runtime.Log.Error($"Screenshot could not be saved to '{path}'");
        return false;
    }

    public void Dispose()
    {
        if (m_Runtime != null) m_Runtime.Renderer = null;
        m_Audio?.Dispose();
        m_Sound.Dispose();
        m_Renderer?.Dispose();
        m_Assets?.Dispose();
        Raylib.CloseWindow();
    }
}
