using System.Numerics;
using Parkour.Desktop.Input;
using Parkour.Desktop.Window;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Rendering;
using Parkour.Game.Input;
using Parkour.Game.Making;
using Raylib_cs;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Making;

/// <summary>
/// Make mode: the level open in the window with the maker's tools over it. A free camera (drag or keys to pan, the
/// wheel or keys to zoom, a key gives the view back to the runner), outlines of what the level is made of, the
/// solution's road, a key that puts the runner at the pointer, and the level's check, run again on every save.
/// </summary>
internal sealed class MakeMode
{
    /// <summary>How far the pan keys move the view in a second, in view heights.</summary>
    private const float PanViewsPerSecond = 0.6f;
    private const float ZoomPerSecond = 2.5f;
    private const float ZoomPerWheelStep = 1.15f;

    private readonly Runtime m_Runtime;
    private readonly MakeTarget m_Target;
    private readonly MakeCheck m_Check;
    private readonly FileWatch m_ScriptWatch = new();
    private readonly Func<double> m_Now;
    private readonly MakeOverlay m_Overlay;
    private Vector2? m_DragFrom;
    private bool m_Open = true;
    private Action? m_Close;

    private MakeMode(Runtime runtime, MakeTarget target, MakeCheck check, Func<double> now, Font font)
    {
        m_Runtime = runtime;
        m_Target = target;
        m_Check = check;
        m_Now = now;
        m_Overlay = new MakeOverlay(font);
    }

    public FreeCamera View { get; } = new();
    public bool ShowCheck { get; private set; } = true;
    public bool ShowOutlines { get; private set; } = true;

    /// <summary>What the last key press said (a runner that did not fit at the pointer), shown under the check.</summary>
    public string? Note { get; private set; }

    /// <summary>
    /// Opens make mode over a window run: the level's scene is loaded (when it is not the one open), the check starts
    /// on a worker, and every save the hot reload notices checks again. The window's overlay becomes make mode's,
    /// with the hot reload's error panel on top. <see cref="Close"/> gives the window back.
    /// </summary>
    /// <param name="loadLevel">Load the level now (from a menu); false when the run's first scene is that level already.</param>
    public static MakeMode Open(Runtime runtime, WindowFrontEnd window, HotReload reload, MakeTarget target, string contentRoot, InputBindings bindings, bool loadLevel = true)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var mode = new MakeMode(runtime, target, new MakeCheck(target, contentRoot, bindings), () => clock.Elapsed.TotalSeconds, window.DefaultFont);
        runtime.FrameEnded += mode.Tick;
        reload.FilesChanged += mode.m_Check.Rerun;
        mode.m_ScriptWatch.Watch([target.Script]);
        window.SetOverlay((w, h) =>
        {
            mode.Draw(w, h);
            reload.DrawOverlay(w, h, window.DefaultFont);
        });
        if (loadLevel && runtime.Scenes.ActiveSceneName != target.Name) runtime.Scenes.LoadScene(target.Name);
        mode.m_Check.Rerun();
        mode.m_Close = () =>
        {
            runtime.FrameEnded -= mode.Tick;
            reload.FilesChanged -= mode.m_Check.Rerun;
            mode.View.Release(runtime);
            window.SetOverlay((w, h) => reload.DrawOverlay(w, h, window.DefaultFont));
        };
        return mode;
    }

    /// <summary>Leaves make mode: the camera follows the runner again and nothing more is drawn over the level.</summary>
    public void Close()
    {
        if (!m_Open) return;
        m_Open = false;
        m_Close?.Invoke();
    }

    private bool LevelOpen => m_Runtime.Scenes.ActiveSceneName == m_Target.Name;

    private void Tick()
    {
        m_Check.Poll();
        // The solution is watched by itself: saving it changes the road, not the level.
        if (m_ScriptWatch.Changed(m_Now()))
        {
            m_ScriptWatch.Watch([m_Target.Script]);
            m_Check.Rerun();
        }
        if (!LevelOpen) return;
        EngineInput input = m_Runtime.Input;
        if (input.GetButtonDown(GameControls.MakeShowCheck)) ShowCheck = !ShowCheck;
        if (input.GetButtonDown(GameControls.MakeOutlines)) ShowOutlines = !ShowOutlines;
        if (input.GetButtonDown(GameControls.MakeFollow)) View.Release(m_Runtime);
        if (m_Runtime.FindObjectOfType<ECamera>() is { } camera)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var projection = new ViewProjection(camera, w, h);
            MoveView(input, projection);
            if (input.GetButtonDown(GameControls.MakePlaceRunner))
            {
                Vec2 at = projection.ToWorld(Raylib.GetMousePosition());
                Note = RunnerPlacement.PlaceAt(m_Runtime, at)
                    ? null
                    : FormattableString.Invariant($"the runner does not fit at x {at.x:0.0}, y {at.y:0.0}");
            }
        }
        View.Apply(m_Runtime);
    }

    private void MoveView(EngineInput input, ViewProjection projection)
    {
        float dt = m_Runtime.Clock.UnscaledDeltaTime;
        Vector2 mouse = Raylib.GetMousePosition();
        bool dragging = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (dragging && m_DragFrom is Vector2 from && from != mouse)
            View.Pan(m_Runtime, projection.ToWorld(from) - projection.ToWorld(mouse));
        m_DragFrom = dragging ? mouse : null;

        float step = PanViewsPerSecond * 2f * projection.Size * dt;
        var pan = new Vec2(
            (input.GetButton(GameControls.MakePanRight) ? 1f : 0f) - (input.GetButton(GameControls.MakePanLeft) ? 1f : 0f),
            (input.GetButton(GameControls.MakePanUp) ? 1f : 0f) - (input.GetButton(GameControls.MakePanDown) ? 1f : 0f));
        if (pan != Vec2.zero) View.Pan(m_Runtime, pan * step);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) View.Zoom(m_Runtime, MathF.Pow(ZoomPerWheelStep, wheel), projection.ToWorld(mouse));
        int zoom = (input.GetButton(GameControls.MakeZoomIn) ? 1 : 0) - (input.GetButton(GameControls.MakeZoomOut) ? 1 : 0);
        if (zoom != 0) View.Zoom(m_Runtime, MathF.Pow(ZoomPerSecond, zoom * dt), View.InUse ? View.Centre : projection.Centre);
    }

    private void Draw(int w, int h)
    {
        if (!m_Open || !LevelOpen) return;
        ECamera? camera = m_Runtime.FindObjectOfType<ECamera>();
        if (camera != null && ShowOutlines)
        {
            var projection = new ViewProjection(camera, w, h);
            m_Overlay.DrawOutlines(LevelOutlines.Of(m_Runtime), projection);
            if (m_Check.Road is { } road) m_Overlay.DrawTrack(road, projection);
        }
        var lines = new List<string>();
        if (ShowCheck)
        {
            lines.Add($"{m_Target.Name}: check");
            lines.AddRange(m_Check.Lines());
        }
        if (Note != null) lines.Add(Note);
        int help = m_Overlay.DrawHelp(HelpParts(), w, h);
        m_Overlay.DrawPanel(lines, w, help, m_Check.Latest?.Passed ?? true);
    }

    /// <summary>The keys of make mode as the binding table has them.</summary>
    private string[] HelpParts()
    {
        IControlBindings? keys = ControlBindings.Of(m_Runtime);
        string K(string control) => keys?.FirstKeyShown(control) ?? "(no key)";
        return
        [
            $"Make mode: drag or {K(GameControls.MakePanUp)} {K(GameControls.MakePanLeft)} {K(GameControls.MakePanDown)} {K(GameControls.MakePanRight)} move the view",
            $"wheel or {K(GameControls.MakeZoomIn)} {K(GameControls.MakeZoomOut)} zoom",
            View.InUse ? $"{K(GameControls.MakeFollow)} follow the runner" : "the view follows the runner",
            $"{K(GameControls.MakePlaceRunner)} runner to the pointer",
            $"{K(GameControls.MakeShowCheck)} the check",
            $"{K(GameControls.MakeOutlines)} outlines",
        ];
    }
}

/// <summary>Where the world's points fall in the window for an orthographic camera, and back (on the runners' plane).</summary>
internal readonly struct ViewProjection
{
    private readonly Vec3 m_Eye, m_Right, m_Up;
    private readonly float m_PixelsPerUnit;
    private readonly int m_Width, m_Height;

    public ViewProjection(ECamera camera, int width, int height)
    {
        // Where the frame is drawn from: the runner's framing when it follows, else the camera itself.
        m_Eye = DrawnPose.PositionOf(camera.Transform);
        m_Right = camera.Transform.Right;
        m_Up = camera.Transform.Up;
        Size = MathF.Max(0.01f, camera.OrthographicSize);
        m_PixelsPerUnit = height / (2f * Size);
        m_Width = width;
        m_Height = height;
    }

    public float Size { get; }
    public Vec2 Centre => new(m_Eye.x, m_Eye.y);

    public Vector2 ToScreen(Vec2 p)
    {
        Vec3 d = new Vec3(p.x, p.y, 0f) - m_Eye;
        return new Vector2(m_Width * 0.5f + Vec3.Dot(d, m_Right) * m_PixelsPerUnit, m_Height * 0.5f - Vec3.Dot(d, m_Up) * m_PixelsPerUnit);
    }

    public Vec2 ToWorld(Vector2 s)
    {
        Vec3 p = m_Eye + m_Right * ((s.X - m_Width * 0.5f) / m_PixelsPerUnit) + m_Up * ((m_Height * 0.5f - s.Y) / m_PixelsPerUnit);
        return new Vec2(p.x, p.y);
    }
}
