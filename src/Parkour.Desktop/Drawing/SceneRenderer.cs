using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using ECamera = Parkour.Engine.Camera;

namespace Parkour.Desktop;

/// <summary>
/// Draws one frame: sky, world, world text, the user interface, the scene fader's cover and, last, the
/// stand-in advertisement (it is a canvas like any other, sorted on top).
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private readonly Assets m_Assets;
    private readonly WorldRenderer m_World;
    private readonly UiRenderer m_Ui;
    private readonly List<TextMesh> m_Texts = new();
    private Image? m_Captured;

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

    public void Render(Runtime runtime)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        ECamera? camera = runtime.FindObjectOfType<ECamera>();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Palette.ToRaylib(camera?.BackgroundColor ?? new Parkour.Engine.Color(0.12f, 0.13f, 0.16f)));
        SkyPainter.Paint(runtime.FindObjectOfType<Skybox>(), camera?.BackgroundColor ?? new Parkour.Engine.Color(0.12f, 0.13f, 0.16f), w, h);
        BackdropPainter.Paint(runtime.FindObjectOfType<Backdrop>(), camera, w, h);
        Camera3D view = WorldRenderer.ViewOf(camera, w / (float)Math.Max(1, h));
        if (camera != null) m_World.Draw(runtime, view, ViewBounds.Of(camera, w / (float)Math.Max(1, h)));
        DrawWorldText(runtime, view, camera, h);
        m_Ui.Draw(runtime, w, h);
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
        Raylib.EndDrawing();
    }

    private void DrawWorldText(Runtime runtime, Camera3D view, ECamera? camera, int screenHeight)
    {
        if (camera == null) return;
        float pixelsPerUnit = screenHeight / (2f * MathF.Max(0.01f, camera.OrthographicSize));
        runtime.FindObjectsOfType(m_Texts);
        foreach (TextMesh t in m_Texts)
        {
            if (!t.Enabled || string.IsNullOrEmpty(t.Text)) continue;
            Vector2 at = Raylib.GetWorldToScreen(WorldRenderer.Mirror(t.Transform.Position), view);
            float size = t.CharacterSize * t.Transform.LossyScale.y * pixelsPerUnit;
            var box = new Rectangle(at.X - 2000f, at.Y - size * 0.5f, 4000f, size);
            int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
            if (col == 0) box.X = at.X;
            else if (col == 2) box.X = at.X - 4000f;
            if (row == 0) box.Y = at.Y;
            else if (row == 2) box.Y = at.Y - size;
            TextLayout.Draw(m_Assets.Font(t.Font), t.Text, box, size, t.Anchor, Palette.ToRaylib(t.Color), wrap: false);
        }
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
        if (m_Captured.HasValue) Raylib.UnloadImage(m_Captured.Value);
        m_World.Dispose();
    }
}
