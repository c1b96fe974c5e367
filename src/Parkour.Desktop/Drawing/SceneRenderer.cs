using Parkour.Desktop.Cli;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.UI;
using Raylib_cs;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Draws one frame from its render list: sky and backdrop (down to where the world's solid blocks hide them),
/// world, world text, the user interface, the scene fader's cover and, last, the stand-in advertisement (it is a
/// canvas like any other, sorted on top).
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private readonly Assets m_Assets;
    private readonly WorldRenderer m_World;
    private readonly UiRenderer m_Ui;
    private readonly RenderList m_List = new();
    private readonly ScreenCover m_Cover = new();
    private readonly FrameClear m_Clear = new();
    private readonly BackgroundFill m_Fill = new();
    private readonly SkyPainter m_Sky = new();
    private readonly BackdropPainter m_Backdrop = new();
    private Image? m_Captured;
    private int m_Drawn;

    public SceneRenderer(Assets assets)
    {
        m_Assets = assets;
        m_World = new WorldRenderer(assets);
        m_Ui = new UiRenderer(assets);
    }

    /// <summary>Drawn over everything else in each frame, with the window's width and height (the replay viewer's bar).</summary>
    public Action<int, int>? Overlay { get; set; }

    /// <summary>Keep a copy of the next frame before it is shown.</summary>
    public bool CaptureNext { get; set; }

    /// <summary>When set, every frame is written here as frame_00001.png, frame_00002.png, ...</summary>
    public string? FramesDir { get; init; }
    private int m_SavedFrames;

    public void Render(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float aspect = w / (float)Math.Max(1, h);
        m_List.Build(runtime, m_World.Drawers, aspect, UILayout.CanvasSize(w, h));
        ECamera? camera = m_List.Camera;
        Parkour.Engine.Numerics.Color background = camera?.BackgroundColor ?? new Parkour.Engine.Numerics.Color(0.12f, 0.13f, 0.16f);
        m_Cover.Measure(m_List, w, h);
        // The first frame draws clouds and crowns piece by piece: baking them would only delay the first picture.
        if (m_Drawn++ > 0)
        {
            m_Sky.Prepare(m_List.Sky);
            m_Backdrop.Prepare(m_List.Backdrop);
        }
        Raylib.BeginDrawing();
        // The sky, or the background's own bands when opaque, then the world's blocks, paint every pixel.
        Raylib_cs.Color clear = Palette.ToRaylib(background);
        m_Clear.Begin(clear, m_List.Sky != null || clear.A == 255);
        m_Sky.Paint(m_List.Sky, background, w, h, m_Fill, m_Cover);
        m_Backdrop.Paint(m_List.Backdrop, camera, m_List.Eye, w, h, m_Fill, m_Cover);
        m_World.Draw(m_List, WorldRenderer.ViewOf(camera, m_List.Eye, aspect), runtime.Clock.Time, h);
        m_Ui.Draw(m_List.Ui, w, h);
        SceneFader fader = runtime.Fader;
        if (fader.Alpha > 0f) Raylib.DrawRectangle(0, 0, w, h, Palette.ToRaylib(fader.FadeColor.WithAlpha(fader.FadeColor.a * fader.Alpha)));
        Overlay?.Invoke(w, h);
        if (CaptureNext)
        {
            CaptureNext = false;
            if (m_Captured.HasValue) Raylib.UnloadImage(m_Captured.Value);
            // Shapes and text still sit in the draw batch; flush it so the copy holds everything.
            Rlgl.DrawRenderBatchActive();
            m_Captured = Raylib.LoadImageFromScreen();
        }
        else if (FramesDir != null && FramesProblem == null) SaveFrame(FramesDir);
        Raylib.EndDrawing();
    }

    /// <summary>Why the last frame could not be saved into <see cref="FramesDir"/>; no frame is saved after it.</summary>
    public string? FramesProblem { get; private set; }

    private void SaveFrame(string dir)
    {
        Rlgl.DrawRenderBatchActive();
        Image frame = Raylib.LoadImageFromScreen();
        m_SavedFrames++;
        string path = Path.Combine(Path.GetFullPath(dir), $"frame_{m_SavedFrames:00000}.png");
        try
        {
            Directory.CreateDirectory(dir);
            string? problem = ImageFileWriter.Write(path, to => Raylib.ExportImage(frame, to));
            if (problem != null) FramesProblem = $"--frames-dir: '{path}' not written: {problem}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FramesProblem = $"--frames-dir: '{dir}' cannot hold the frames: {e.Message}";
        }
        Raylib.UnloadImage(frame);
    }

    /// <summary>Writes the captured frame as PNG; what went wrong, or null when it was written.</summary>
    public string? SaveCaptured(string path)
    {
        if (!m_Captured.HasValue) return "nothing was captured";
        Image captured = m_Captured.Value;
        return ImageFileWriter.Write(path, to => Raylib.ExportImage(captured, to));
    }

    public void Dispose()
    {
        if (m_Captured.HasValue) Raylib.UnloadImage(m_Captured.Value);
        m_World.Dispose();
        m_Fill.Dispose();
        m_Sky.Dispose();
        m_Backdrop.Dispose();
    }
}
