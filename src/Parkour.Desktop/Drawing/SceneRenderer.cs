using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using ECamera = Parkour.Engine.Camera;

namespace Parkour.Desktop;

/// <summary>
/// Draws one frame from its render list: the world's solid shapes, then the sky and backdrop behind them, the rest of the world, world text, the user interface, the scene
/// fader's cover and, last, the stand-in advertisement (it is a canvas like any other, sorted on top).
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private readonly Assets m_Assets;
    private readonly WorldRenderer m_World;
    private readonly UiRenderer m_Ui;
    private readonly RenderList m_List = new();
    private readonly BackgroundFill m_Fill = new();
    private readonly SkyPainter m_Sky = new();
    private readonly BackdropPainter m_Backdrop = new();
    private Image? m_Captured; private int m_N;

    public SceneRenderer(Assets assets)
    {
        m_Assets = assets;
        m_World = new WorldRenderer(assets);
        m_Ui = new UiRenderer(assets);
    }

    /// <summary>Keep a copy of the next frame before it is shown.</summary>
    public bool CaptureNext { get; set; }

    /// <summary>When set, every frame is written here as frame_00001.png, frame_00002.png, ...</summary>
    public string? FramesDir { get; init; }
    private int m_SavedFrames;

    public static readonly double[] T = new double[12]; static long s_Last; static int s_Frames;
    static void Mark(int i) { long now = System.Diagnostics.Stopwatch.GetTimestamp(); T[i] += (now - s_Last) * 1000.0 / System.Diagnostics.Stopwatch.Frequency; s_Last = now; }
    public static void Dump() { Console.Error.WriteLine("phases ms/frame: " + string.Join(" ", new[]{"game","list","solid","sky","back","blended","ui","end"}.Select((n,i)=>$"{n}={T[i]/Math.Max(1,s_Frames):F2}"))); }
    public void Render(Runtime runtime)
    {
        s_Frames++; Mark(0);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float aspect = w / (float)Math.Max(1, h);
        m_List.Build(runtime, m_World.Drawers, aspect, UILayout.CanvasSize(w, h));
        ECamera? camera = m_List.Camera; Mark(1);
        Parkour.Engine.Color background = camera?.BackgroundColor ?? new Parkour.Engine.Color(0.12f, 0.13f, 0.16f);
        m_Sky.Prepare(m_List.Sky);
        m_Backdrop.Prepare(m_List.Backdrop);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Palette.ToRaylib(background));
        string skip = Environment.GetEnvironmentVariable("PSKIP") ?? "";
        Camera3D view = WorldRenderer.ViewOf(camera, aspect);
        if (skip.Contains("nodefer"))
        {
            m_Fill.Flat();
            if (!skip.Contains("sky")) m_Sky.Paint(m_List.Sky, background, w, h, m_Fill);
            if (!skip.Contains("back")) m_Backdrop.Paint(m_List.Backdrop, camera, w, h, m_Fill);
            m_Fill.End();
            if (!skip.Contains("world")) m_World.DrawSolid(m_List, view, runtime.Clock.Time, h);
        }
        else
        {
        if (!skip.Contains("world")) m_World.DrawSolid(m_List, view, runtime.Clock.Time, h);
        Rlgl.DrawRenderBatchActive(); Mark(2);
        using (BehindWorld.Begin())
        {
            if (!skip.Contains("noflat")) m_Fill.Flat();
            if (!skip.Contains("sky")) m_Sky.Paint(m_List.Sky, background, w, h, m_Fill);
            Rlgl.DrawRenderBatchActive(); Mark(3);
            if (!skip.Contains("back")) m_Backdrop.Paint(m_List.Backdrop, camera, w, h, m_Fill);
            m_Fill.End();
        }
        Mark(4);
        }
        if (!skip.Contains("world")) m_World.DrawBlended(m_List, view);
        Rlgl.DrawRenderBatchActive(); Mark(5);
        if (!skip.Contains("ui")) m_Ui.Draw(m_List.Ui, w, h);
        Rlgl.DrawRenderBatchActive(); Mark(6);
        if (++m_N == 100) Console.Error.WriteLine($"items: opaque {m_List[RenderPass.Opaque].Count} trans {m_List[RenderPass.Translucent].Count} overlay {m_List[RenderPass.Overlay].Count} text {m_List[RenderPass.WorldText].Count} ui {m_List.Ui.Count}");
        SceneFader fader = runtime.Fader;
        if (fader.Alpha > 0f) Raylib.DrawRectangle(0, 0, w, h, Palette.ToRaylib(fader.FadeColor.WithAlpha(fader.FadeColor.a * fader.Alpha)));
        if (CaptureNext)
        {
            CaptureNext = false;
            if (m_Captured.HasValue) Raylib.UnloadImage(m_Captured.Value);
            // Shapes and text still sit in the draw batch; flush it so the copy holds everything.
            Rlgl.DrawRenderBatchActive();
            m_Captured = Raylib.LoadImageFromScreen();
        }
        else if (FramesDir != null) SaveFrame(FramesDir);
        Raylib.EndDrawing(); Mark(7);
    }

    private void SaveFrame(string dir)
    {
        Rlgl.DrawRenderBatchActive();
        Image frame = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(dir);
        m_SavedFrames++;
        Raylib.ExportImage(frame, Path.Combine(Path.GetFullPath(dir), $"frame_{m_SavedFrames:00000}.png"));
        Raylib.UnloadImage(frame);
    }

    /// <summary>Writes the captured frame as PNG; false when nothing was captured.</summary>
    public bool SaveCaptured(string path)
    {
        if (!m_Captured.HasValue) return false;
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return Raylib.ExportImage(m_Captured.Value, full);
    }

    public void Dispose()
    {
        Dump();
        if (m_Captured.HasValue) Raylib.UnloadImage(m_Captured.Value);
        m_World.Dispose();
        m_Fill.Dispose();
        m_Sky.Dispose();
        m_Backdrop.Dispose();
    }
}
