using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Presentation;

/// <summary>
/// Where the player's view is drawn from. It follows the runner's drawn body (not its physics pose, which moves
/// in physics steps), leads the view in the running direction, keeps the ground under a jump and the landing in
/// sight, and moves the eye on a critically damped spring so the scroll runs steadily from frame to frame. It
/// writes the camera's <see cref="DrawnPose"/> only: the camera's own pose stays as its tracker sets it.
/// </summary>
[ExecutionOrder(ExecutionOrders.Camera)]
public sealed class CameraFraming : Component
{
    /// <summary>How quickly the eye catches the point it frames, across and up, per second.</summary>
    public float m_Stiffness = 7f;
    public float m_VerticalStiffness = 4.5f;
    /// <summary>How fast the lead swings round when the runner turns, in shares of the lead per second.</summary>
    public float m_LeadTurnRate = 1.2f;
    /// <summary>Running slower than this (units per second) keeps the lead where it is.</summary>
    public float m_LeadTurnSpeed = 2f;
    /// <summary>How high above its floor (in shares of the view's half height) the runner climbs before the view follows.</summary>
    public float m_RiseBand = 0.3f;
    /// <summary>Seconds of climbing or falling framed ahead of the runner, once the view follows it up or down.</summary>
    public float m_VerticalLead = 0.3f;
    /// <summary>Seconds of running ahead at which the landing below is looked for.</summary>
    public float m_LandingLead = 0.45f;
    /// <summary>Ground kept above the bottom edge while in the air, and room kept over the runner's head, in world units.</summary>
    public float m_GroundMargin = 1.5f;
    public float m_HeadRoom = 2f;
    /// <summary>Width over height of the view the ground ahead is looked for in (the window's, near enough).</summary>
    public float m_Aspect = 16f / 9f;
    /// <summary>A runner that moves further than this in one frame was put somewhere: the view is cut there.</summary>
    public float m_CutDistance = 4f;

    private const float GroundReach = 40f;
    private const float MaxSpringStep = 1f / 120f;
    private const int AheadSamples = 4;

    private BasicCameraTracker? m_Tracker;
    private Camera? m_Camera;
    private DrawnPose? m_Drawn;
    private GameObject? m_BodyOf;
    private SpriteAnimator? m_Body;
    private ControlledCapsuleCollider? m_Capsule;
    private bool m_Placed;
    private Vec2 m_Eye, m_EyeVelocity;
    private Vec3 m_LastRunner;
    private float m_Lead = 1f;
    private float m_Floor;
    private int m_GroundMask;
    // The ground rays ahead and below: a runner standing still asks the same ones every frame.
    private readonly KeptRaycast[] m_AheadRays = Enumerable.Range(0, AheadSamples).Select(_ => new KeptRaycast()).ToArray();
    private readonly KeptRaycast m_LandingRay = new();

    protected override void Start()
    {
        m_Tracker = GetComponent<BasicCameraTracker>();
        m_Camera = GetComponent<Camera>();
        m_Drawn = GetComponent<DrawnPose>() ?? GameObject.AddComponent<DrawnPose>();
        m_GroundMask = Layers.DefaultRaycastMask & ~((1 << GameLayers.Player) | (1 << GameLayers.IgnorePlayer));
    }

    protected override void LateUpdate()
    {
        GameObject? target = m_Tracker != null ? m_Tracker.m_Target : null;
        if (m_Drawn == null || m_Camera == null || !target.IsAlive())
        {
            if (m_Drawn != null) m_Drawn.Active = false;
            m_Placed = false;
            return;
        }
        if (target != m_BodyOf)
        {
            m_BodyOf = target;
            m_Body = target!.GetComponentInChildren<SpriteAnimator>();
            m_Capsule = target.GetComponent<ControlledCapsuleCollider>();
            m_Placed = false;
            m_Lead = 1f;
        }

        Vec3 runner = m_Body != null && m_Body.IsActiveAndEnabled ? m_Body.DrawnCapsulePosition : DrawnPose.PositionOf(target!.Transform);
        float dt = Clock.DeltaTime;
        float size = MathF.Max(0.01f, m_Camera.OrthographicSize);
        if (!m_Placed || Vec3.Distance(runner, m_LastRunner) > m_CutDistance)
        {
            Place(runner, size);
        }
        else if (dt > 0f)
        {
            Vec2 velocity = new Vec2(runner.x - m_LastRunner.x, runner.y - m_LastRunner.y) / dt;
            TurnLead(velocity.x, dt);
            Vec2 focus = Focus(runner, velocity, size, out float follow);
            // Short steps keep the spring steady through a long frame.
            int steps = (int)MathF.Ceiling(dt / MaxSpringStep);
            float h = dt / steps;
            for (int i = 0; i < steps; i++)
            {
                m_EyeVelocity.x += Spring(m_Eye.x, m_EyeVelocity.x, focus.x, velocity.x, m_Stiffness) * h;
                m_EyeVelocity.y += Spring(m_Eye.y, m_EyeVelocity.y, focus.y, velocity.y * follow, m_VerticalStiffness) * h;
                m_Eye += m_EyeVelocity * h;
            }
            KeepOnScreen(runner, size);
        }
        m_LastRunner = runner;
        m_Drawn.Position = new Vec3(m_Eye.x, m_Eye.y, Transform.Position.z);
        m_Drawn.Rotation = Transform.Rotation;
        m_Drawn.Active = true;
    }

    // The level start, a respawn or any other put: the view starts where it belongs, at rest, leading as it did.
    private void Place(Vec3 runner, float size)
    {
        m_Floor = runner.y;
        m_Eye = Focus(runner, new Vec2(0f, 0f), size, out _);
        m_EyeVelocity = new Vec2(0f, 0f);
        m_Placed = true;
    }

    // Pulls toward the framed point and matches the runner's own speed, so a steady run scrolls steadily.
    private static float Spring(float eye, float eyeVelocity, float focus, float runnerVelocity, float stiffness)
        => stiffness * stiffness * (focus - eye) + 2f * stiffness * (runnerVelocity - eyeVelocity);

    // The scene's offset leads in the running direction; the lead swings round steadily, never flips.
    private void TurnLead(float runX, float dt)
    {
        if (MathF.Abs(runX) < m_LeadTurnSpeed) return;
        m_Lead = GameMath.MoveTowards(m_Lead, MathF.Sign(runX), m_LeadTurnRate * dt);
    }

    // Across: the lead. Up: the floor the runner last stood on (a hop does not bob the view), followed once the
    // runner climbs out of a band above it or drops below it. In the air the ground the jump comes down on stays
    // above the bottom edge: the ground below the landing ahead (lower ground becomes the floor), the higher
    // ground ahead while climbing toward it, or over a pit the ground it was left from.
    private Vec2 Focus(Vec3 runner, Vec2 velocity, float size, out float followShare)
    {
        Vec3 offset = m_Tracker!.offset;
        float x = runner.x + offset.x * m_Lead;
        float highest = HighestGroundAhead(runner, x, size);
        bool grounded = m_Capsule != null && m_Capsule.IsGrounded();
        float ground = m_Floor;
        if (grounded) m_Floor = ground = runner.y;
        else
        {
            Vec3 ahead = new(runner.x + velocity.x * m_LandingLead, runner.y, runner.z);
            if (m_LandingRay.Raycast(Physics, ahead, Vec3.down, out CastHit hit, GroundReach, m_GroundMask))
            {
                ground = hit.point.y;
                if (ground < m_Floor) m_Floor = MathF.Max(ground, runner.y - (size * 2f - m_HeadRoom - m_GroundMargin));
            }
            if (velocity.y > 0f && highest > ground) ground = highest;
        }
        float band = size * m_RiseBand;
        float above = MathF.Max(0f, runner.y - m_Floor - band), below = MathF.Min(0f, runner.y - m_Floor);
        followShare = GameMath.Clamp01(MathF.Max(above, -below));
        float lead = grounded ? 0f : GameMath.Clamp(velocity.y * m_VerticalLead, -size * 0.5f, size * 0.5f) * followShare;
        float y = m_Floor + offset.y + above + below + lead;
        // The eye goes along with the runner's climb or fall only while it is the runner that sets the height.
        if (!grounded)
        {
            float cap = ground + size - m_GroundMargin, lowest = runner.y - size + m_HeadRoom;
            if (y > cap) { y = cap; followShare = 0f; }
            if (y < lowest) { y = lowest; followShare = 1f; }
        }
        // Ground ahead that stands higher than the view reaches (a summit to fly to) is brought in at the top,
        // as far as the runner stays in view.
        if (highest > float.MinValue)
            y = MathF.Max(y, MathF.Min(highest + m_GroundMargin - size, runner.y + size - m_HeadRoom * 1.5f));
        return new Vec2(x, y);
    }

    // The top of the highest ground between the runner and the view's far edge in the running direction.
    private float HighestGroundAhead(Vec3 runner, float eyeX, float size)
    {
        float halfWidth = size * m_Aspect;
        float sign = m_Lead >= 0f ? 1f : -1f;
        float far = eyeX + sign * halfWidth;
        float top = runner.y + size * 2f, highest = float.MinValue;
        for (int i = 1; i <= AheadSamples; i++)
        {
            float sx = runner.x + (far - runner.x) * i / AheadSamples;
            if (m_AheadRays[i - 1].Raycast(Physics, new Vec3(sx, top, runner.z), Vec3.down, out CastHit hit, size * 3f, m_GroundMask)
                && hit.point.y > m_Floor)
                highest = MathF.Max(highest, hit.point.y);
        }
        return highest;
    }

    // Whatever the spring does, the runner stays inside the view.
    private void KeepOnScreen(Vec3 runner, float size)
    {
        float room = MathF.Min(m_HeadRoom, size * 0.5f);
        float low = runner.y - size + room, high = runner.y + size - room;
        if (m_Eye.y < low) { m_Eye.y = low; m_EyeVelocity.y = MathF.Max(m_EyeVelocity.y, 0f); }
        if (m_Eye.y > high) { m_Eye.y = high; m_EyeVelocity.y = MathF.Min(m_EyeVelocity.y, 0f); }
    }
}
