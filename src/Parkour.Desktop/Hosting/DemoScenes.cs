/*
 * Builds a test scene in code, so it can be shown without a content folder. Register gives the
 * runtime BuildShowcase under the scene's name; when the scene is built, that method places the
 * camera, shapes, lines, dust and label, then BuildShowcaseUi adds the canvas. AddShape, Ui and
 * ControlButton hold the repeated steps. Two small components keep it moving: ShowcaseMotion on
 * the camera and ShowcaseSpin on one box.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.Input;

namespace Parkour.Desktop.Hosting;

/// <summary>
/// "Showcase": one scene that holds every kind of drawable, for checking the renderer by eye
/// (<c>--scene Showcase</c>). A content file of the same name would take precedence only if registered first.
/// </summary>
public static class DemoScenes
{
    public const string Showcase = "Showcase";

    /// <summary>
    /// Call it before the first scene's name is checked, or a run asking for this scene is refused;
    /// GameSetup.Prepare keeps that order. A name already taken is left alone, so a second call
    /// changes nothing.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        if (!runtime.Scenes.HasScene(Showcase)) runtime.Scenes.Register(Showcase, BuildShowcase);
    }

    private static void BuildShowcase(Runtime rt)
    {
        GameObject cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = new Vec3(0f, 1.5f, -10f);
        Camera camera = cam.AddComponent<Camera>();
        // Half the height of the view: with the camera at y 1.5, heights from -3.5 to 6.5 are on
        // screen, and what is added should stay within them.
        camera.OrthographicSize = 5f;
        cam.AddComponent<Skybox>();
        cam.AddComponent<ShowcaseMotion>();

        // The top lies at -1.5 + 0.5 = -1. The ball, pillar and capsules are placed to stand on
        // it: the ball's centre at -0.3 less half of 1.4 is -1. Moving the ground means moving
        // them too.
        AddShape(rt, "Ground", Shape.Box, new Vec3(0f, -1.5f, 0f), new Vec3(20f, 1f, 3f), new Color(0.36f, 0.62f, 0.36f));
        AddShape(rt, "Ledge", Shape.Box, new Vec3(-5f, 0.5f, 0f), new Vec3(3f, 0.5f, 2f), new Color(0.75f, 0.55f, 0.38f));
        AddShape(rt, "Ball", Shape.Sphere, new Vec3(-1.5f, -0.3f, 0f), new Vec3(1.4f, 1.4f, 1.4f), new Color(0.92f, 0.36f, 0.30f));
        AddShape(rt, "Pillar", Shape.Cylinder, new Vec3(1f, 0f, 0.5f), new Vec3(0.9f, 2f, 0.9f), new Color(0.55f, 0.60f, 0.72f));
        AddShape(rt, "Runner", Shape.Capsule, new Vec3(3f, -0.1f, 0f), new Vec3(0.8f, 1.8f, 0.8f), new Color(0.25f, 0.45f, 0.90f));
        // The low alpha makes this capsule see-through, beside a solid one of the same size for
        // comparison.
        AddShape(rt, "Bot", Shape.Capsule, new Vec3(4.2f, -0.1f, 0f), new Vec3(0.8f, 1.8f, 0.8f), new Color(0.95f, 0.75f, 0.2f, 0.32f));
        AddShape(rt, "Sign", Shape.Quad, new Vec3(6.5f, 0.6f, 0.8f), new Vec3(1.6f, 1.2f, 1f), new Color(0.96f, 0.96f, 0.92f));
        GameObject spin = AddShape(rt, "Spinner", Shape.Box, new Vec3(-5f, 2.2f, 0f), new Vec3(0.7f, 0.7f, 0.7f), new Color(0.6f, 0.35f, 0.8f));
        spin.AddComponent<ShowcaseSpin>();

        GameObject laser = rt.CreateObject("Laser");
        LineRenderer beam = laser.AddComponent<LineRenderer>();
        beam.SetPosition(0, new Vec3(-8f, 2.8f, 0f));
        beam.SetPosition(1, new Vec3(-2f, 3.4f, 0f));
        beam.Width = 0.06f;
        beam.Glow = true;
        beam.Color = new Color(1f, 0.15f, 0.2f);

        GameObject chain = rt.CreateObject("Chain");
        LineRenderer links = chain.AddComponent<LineRenderer>();
        links.SetPosition(0, new Vec3(6.5f, 5f, 0f));
        // The lower end reaches just inside the wrecking ball, whose top is at 2.2 + 0.4 = 2.6, so
        // the two look joined. They are separate objects and must be moved together.
        links.SetPosition(1, new Vec3(5.4f, 2.5f, 0f));
        links.Width = 0.09f;
        links.Dashed = true;
        links.Color = new Color(0.45f, 0.45f, 0.5f);
        AddShape(rt, "Wrecking ball", Shape.Sphere, new Vec3(5.4f, 2.2f, 0f), new Vec3(0.8f, 0.8f, 0.8f), new Color(0.25f, 0.25f, 0.3f));

        GameObject dust = rt.CreateObject("Dust");
        dust.Transform.Position = new Vec3(2.2f, -1f, -0.6f);
        // Points the object's forward axis straight up. The second direction must not be parallel
        // to the first, so up cannot serve for both.
        dust.Transform.Rotation = Quat.LookRotation(Vec3.up, Vec3.back);
        ParticleBurst puff = dust.AddComponent<ParticleBurst>();
        puff.StartSize = 0.3f;
        // Longer than the half second between puffs in ShowcaseMotion, so one puff is still fading
        // when the next starts.
        puff.Lifetime = 0.9f;

        GameObject label = rt.CreateObject("Label");
        // Half a unit above the runner's head, which is at -0.1 + 0.9 = 0.8.
        label.Transform.Position = new Vec3(3f, 1.3f, 0f);
        TextMesh text = label.AddComponent<TextMesh>();
        text.Text = "Run!";
        text.CharacterSize = 0.45f;

        BuildShowcaseUi(rt);
    }

    /// <summary>
    /// Returns the object so that the caller can add more to it, as the spinner does.
    /// </summary>
    private static GameObject AddShape(Runtime rt, string name, Shape shape, Vec3 at, Vec3 size, Color color)
    {
        GameObject go = rt.CreateObject(name);
        go.Transform.Position = at;
        ShapeRenderer r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return go;
    }

    private static void BuildShowcaseUi(Runtime rt)
    {
        GameObject canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();

        // Anchor and pivot name the same corner, here and for the buttons, and the offset leads
        // inward from it: positive from 0, negative from 1.
        GameObject bar = Ui(rt, "Score panel", canvas.Transform, new Vec2(0f, 0f), new Vec2(24f, 24f), new Vec2(300f, 70f), new Vec2(0f, 0f));
        UIPanel panel = bar.AddComponent<UIPanel>();
        panel.Color = new Color(0.08f, 0.10f, 0.16f, 0.72f);
        panel.CornerRadius = 16f;
        UIText score = rt.CreateObject("Score", bar.Transform).AddComponent<UIText>();
        score.Text = "\u2605 7/20";
        score.FontSize = 36f;
        score.Color = new Color(1f, 0.86f, 0.3f);

        GameObject pause = Ui(rt, "Pause button", canvas.Transform, new Vec2(1f, 0f), new Vec2(-24f, 24f), new Vec2(84f, 84f), new Vec2(1f, 0f));
        UIPanel pausePanel = pause.AddComponent<UIPanel>();
        pausePanel.Color = new Color(1f, 1f, 1f, 0.85f);
        // Half the button's side of 84, which makes the panel a circle; the control buttons do the
        // same with 65 of 130.
        pausePanel.CornerRadius = 42f;
        pause.AddComponent<UIButton>();
        UIText pauseText = rt.CreateObject("Label", pause.Transform).AddComponent<UIText>();
        pauseText.Text = "II";
        pauseText.FontSize = 34f;
        pauseText.Color = new Color(0.15f, 0.17f, 0.22f);

        ControlButton(rt, canvas.Transform, GameControls.Left, "\u25C0", new Vec2(0f, 1f), new Vec2(40f, -40f), new Vec2(0f, 1f));
        // The left button covers 40 to 170 across, so starting at 190 leaves a gap of 20. Crouch
        // and jump mirror this from the right edge.
        ControlButton(rt, canvas.Transform, GameControls.Right, "\u25B6", new Vec2(0f, 1f), new Vec2(190f, -40f), new Vec2(0f, 1f));
        ControlButton(rt, canvas.Transform, GameControls.Crouch, "\u2193", new Vec2(1f, 1f), new Vec2(-190f, -40f), new Vec2(1f, 1f));
        ControlButton(rt, canvas.Transform, GameControls.Jump, "\u2191", new Vec2(1f, 1f), new Vec2(-40f, -40f), new Vec2(1f, 1f));
    }

    private static void ControlButton(Runtime rt, Transform canvas, string control, string glyph, Vec2 anchor, Vec2 pos, Vec2 pivot)
    {
        GameObject b = Ui(rt, control, canvas, anchor, pos, new Vec2(130f, 130f), pivot);
        UIPanel p = b.AddComponent<UIPanel>();
        p.Color = new Color(1f, 1f, 1f, 0.35f);
        p.CornerRadius = 65f;
        p.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        p.OutlineWidth = 3f;
        // Ties the button to the control of that name, so it must be one of the GameControls
        // names; the object's own name is only a label here.
        b.AddComponent<OnScreenButton>().m_ButtonName = control;
        UIText t = rt.CreateObject("Glyph", b.Transform).AddComponent<UIText>();
        t.Text = glyph;
        t.FontSize = 56f;
    }

    private static GameObject Ui(Runtime rt, string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size, Vec2 pivot)
    {
        GameObject go = rt.CreateObject(name, parent);
        UIRect r = go.AddComponent<UIRect>();
        r.Anchor = anchor;
        r.Position = position;
        r.Size = size;
        r.Pivot = pivot;
        return go;
    }
}

/// <summary>Turns the sky and puffs dust now and then, so the showcase moves.</summary>
internal sealed class ShowcaseMotion : Component
{
    /// <summary>
    /// The clock time from which the next puff is due; it starts at 0, so the first update puffs at
    /// once.
    /// </summary>
    private float m_NextPuff;

    protected override void Update()
    {
        Skybox? sky = GetComponent<Skybox>();
        // Set from the clock rather than added up, so the angle depends only on the time: 60 after
        // ten seconds.
        if (sky != null) sky.Rotation = Clock.Time * 6f;
        if (Clock.Time < m_NextPuff) return;
        // Counted from now and not from the missed moment, so a long frame gives one puff and no
        // burst of late ones.
        m_NextPuff = Clock.Time + 0.5f;
        Runtime.FindObjectOfType<ParticleBurst>()?.Emit(14);
    }
}

/// <summary>
/// Turns its object by a rate per second times the frame's length, so the speed does not depend on
/// the frame rate: a frame of 0.02 s turns it by 0.4 about x and 0.9 about y.
/// </summary>
internal sealed class ShowcaseSpin : Component
{
    protected override void Update() => Transform.Rotate(new Vec3(20f, 45f, 0f) * Clock.DeltaTime);
}
