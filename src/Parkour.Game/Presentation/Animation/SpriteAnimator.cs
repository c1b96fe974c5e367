using Parkour.Engine.Animation;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.Presentation;

/// <summary>
/// Keeps the runner's drawn body on the capsule's feet, smooths it between physics steps, tilts it with
/// slopes and walls, mirrors it to face the running direction and plays the clip named by the movement state.
/// </summary>
[ExecutionOrder(ExecutionOrders.Late)] // reads the capsule after every carrier and push of the step
public sealed class SpriteAnimator : Component, IBodyClips
{
    public const string SetUpError = "Sprite animator can't find properly set-up character";
    /// <summary>
    /// Negative because a positive turn about z is counter-clockwise: a ground normal of (0.707,
    /// 0.707) gives 45 degrees from Atan2(x, y) and must become -45 to tip the body's up axis onto
    /// it.
    /// </summary>
    private const float RadToDeg = -57.29578f;

    public AnimationPlayer? m_SpriteAnimator;
    public SpriteAnimation[] m_Animations = [];
    public string m_Prefix = "";
    public Transform? m_SpriteTransformHook;
    public CharacterControllerBase? m_CharacterController;
    public ControlledCapsuleCollider? m_CapsuleCollider;
    /// <summary>Above 0, so a runner coming to rest keeps facing the way it ran.</summary>
    public float m_MoveSpeedThreshhold = 0.5f;
    public SpriteInterpolation m_SpriteInterpolation = SpriteInterpolation.Interpolate;
    public float m_InterpolationLimit = 2f;
    /// <summary>How far behind the capsule (into the screen) the body is drawn: race bots stand behind the player.</summary>
    public float m_DepthOffset;
    /// <summary>Clips shown for states that have none of their own; tried before the near-name rules.</summary>
    public SpriteAnimationFallback[] m_Fallbacks = [];
    /// <summary>Shown when nothing nearer fits a state without a clip.</summary>
    public string m_FallbackClip = "Idle";

    public SpriteAnimation? m_CurrentAnimation;
    public int m_CurrentIndex;
    public float m_CurrentSpeed;
    public Vec2 m_LastGoodDirection = new(1f, 0f);
    public Vec3 m_LastFixedUpdatePosition;
    public Vec3 m_CurrentFixedUpdatePosition;
    public float m_LastZRot;
    public float m_StartHeight;

    private bool m_HasPoses;
    /// <summary>
    /// Remembers the answer per state; a null value means the search was made and found no clip.
    /// </summary>
    private readonly Dictionary<string, string?> m_ClipForState = new(StringComparer.Ordinal);

    /// <summary>The clip the body plays now (a state's own, or the near one shown for it).</summary>
    public string PlayingClip { get; private set; } = "";

    /// <summary>Where the body drew the capsule's centre this frame: between physics steps, as the player sees it.</summary>
    public Vec3 DrawnCapsulePosition { get; private set; }

    protected override void Start()
    {
        if (m_SpriteTransformHook == null || m_CapsuleCollider == null) return;
        // The hook may be this object's parent, so moving it to the feet would drag the body
        // along. Putting the world position back leaves the body in place and makes its local y
        // the height above the feet, which StartAnimation later adds to the offsets.
        Vec3 world = Transform.Position;
        m_SpriteTransformHook.Position = m_CapsuleCollider.GetDownCenter(false);
        Transform.Position = world;
        m_StartHeight = Transform.LocalPosition.y;
        m_CurrentFixedUpdatePosition = m_LastFixedUpdatePosition = m_CapsuleCollider.GetCapsuleTransform().GetPosition();
        m_HasPoses = true;
    }

    protected override void FixedUpdate()
    {
        if (m_CapsuleCollider == null) return;
        m_LastFixedUpdatePosition = m_CurrentFixedUpdatePosition;
        m_CurrentFixedUpdatePosition = m_CapsuleCollider.GetCapsuleTransform().GetPosition();
        // A step longer than the limit counts as a jump in place, not as running. Making both
        // positions equal stops the body from being drawn sliding across the gap.
        if (!m_HasPoses || Vec3.Distance(m_LastFixedUpdatePosition, m_CurrentFixedUpdatePosition) > m_InterpolationLimit)
            m_LastFixedUpdatePosition = m_CurrentFixedUpdatePosition;
        m_HasPoses = true;
    }

    protected override void Update()
    {
        ControlledCapsuleCollider? capsule = m_CapsuleCollider;
        if (m_CharacterController == null || capsule == null || m_CharacterController.GetCollider() == null || m_SpriteTransformHook == null)
        {
            Log.Error(SetUpError);
            Enabled = false;
            return;
        }

        Vec2 velocity = capsule.GetVelocity();
        if (MathF.Abs(velocity.x) >= m_MoveSpeedThreshhold && velocity.sqrMagnitude > 0f)
            m_LastGoodDirection = velocity.normalized;
        else
        {
            float inputX = m_CharacterController.GetInputMovement().x;
            if (inputX != 0f) m_LastGoodDirection = new Vec2(inputX, 0f);
        }

        float scale = 1f, angle = 0f;
        if (m_CurrentAnimation != null)
        {
            if (capsule.IsGrounded())
            {
                Vec2 n = capsule.GetGroundedInfo().GetNormal();
                angle = RadToDeg * MathF.Atan2(n.x, n.y);
                scale = m_LastGoodDirection.x < 0f ? -1f : 1f;
            }
            else if (capsule.IsPartiallyTouchingWall())
                (angle, scale) = FaceWall(capsule.GetSideCastInfo().GetSideNormal());
            else if (capsule.IsTouchingEdge())
            {
                Vec3 w = capsule.GetEdgeCastInfo().GetWallNormal();
                (angle, scale) = FaceWall(new Vec2(w.x, w.y));
            }
            else scale = m_LastGoodDirection.x < 0f ? -1f : 1f;
        }

        float z = m_LastZRot + (angle - m_LastZRot) * 0.1f;
        m_SpriteTransformHook.Rotation = Quat.Euler(0f, 0f, z);
        m_LastZRot = z;
        m_SpriteTransformHook.LocalScale = new Vec3(scale, 1f, 1f);

        Vec3 p = m_CharacterController.IsMovementLocked() ? m_CharacterController.Transform.Position : SmoothedPosition(velocity);
        DrawnCapsulePosition = p;
        m_SpriteTransformHook.Position = p + capsule.GetUpDirection() * (capsule.GetLength() * -0.5f) + new Vec3(0f, 0f, m_DepthOffset);

        StartAnimation(m_CharacterController.GetCurrentSpriteState());
    }

    // The body faces the wall it touches and leans with it.
    private (float angle, float scale) FaceWall(Vec2 n)
    {
        Vec2 d = CState.GetDirectionAlongNormal(new Vec2(0f, 1f), n);
        // The direction into the wall is kept, so facing carries on from there after contact ends.
        // A normal of (1, 0) means the wall is on the left: the direction becomes (-1, 0) and the
        // scale -1.
        m_LastGoodDirection = -n;
        return (RadToDeg * MathF.Atan2(d.x, d.y), n.x > 0f ? -1f : 1f);
    }

    private Vec3 SmoothedPosition(Vec2 velocity)
    {
        if (m_SpriteInterpolation == SpriteInterpolation.None) return m_CapsuleCollider!.GetCapsuleTransform().GetPosition();
        // Extrapolated, the body runs ahead along the capsule's velocity rather than the last step's move.
        Vec3 ahead = new Vec3(velocity.x, velocity.y, 0f) * Clock.FixedDeltaTime;
        return DrawnPose.Between(m_SpriteInterpolation, m_LastFixedUpdatePosition, m_CurrentFixedUpdatePosition, ahead, Clock.StepFraction);
    }

    public void StartAnimation(string a_Name)
    {
        if (m_CurrentAnimation != null && m_CurrentAnimation.m_Name == a_Name) return;
        SpriteAnimation? next = m_CurrentAnimation;
        foreach (SpriteAnimation entry in m_Animations)
        {
            if (entry.m_Name != a_Name) continue;
            next = entry;
            break;
        }
        if (m_SpriteAnimator != null)
        {
            // A state that stands the figure elsewhere on the capsule (the swimmer lies back along its stroke)
            // moves it at once, so the pose changes with it: faded, the old pose would reach out from the new
            // place (a swimmer's head through the wall it rises along) until the fade ends.
            bool moves = next != null && m_CurrentAnimation != null && next.m_Offset != m_CurrentAnimation.m_Offset;
            string? clip = ClipFor(a_Name);
            if (clip != null && clip != PlayingClip && (moves ? m_SpriteAnimator.PlayAtOnce(clip) : m_SpriteAnimator.Play(clip)))
                PlayingClip = clip;
        }
        m_CurrentAnimation = next;
        if (m_CurrentAnimation != null)
        {
            Vec3 o = m_CurrentAnimation.m_Offset;
            Transform.LocalPosition = new Vec3(o.x, o.y + m_StartHeight, o.z);
        }
    }

    // The state's own clip (prefixed); for a state without one, a near clip, chosen once and said once.
    private string? ClipFor(string state)
    {
        // Failed searches are stored too, which keeps the log to one message per state. A prefix
        // or fallback changed later does not affect states already looked up.
        if (m_ClipForState.TryGetValue(state, out string? known)) return known;
        string own = m_Prefix + state;
        string? clip = m_SpriteAnimator!.HasClip(own) ? own : NearClip(state);
        if (clip != own)
            Log.Info(clip == null ? $"Runner body has no clip for '{state}'" : $"Runner body has no clip for '{state}'; showing '{clip}'");
        m_ClipForState[state] = clip;
        return clip;
    }

    /// <summary>
    /// Order matters, as the first matching part whose clip exists wins: "WallJump" shows JumpSide
    /// because "Jump" stands before "Wall", and WallSlide if the body lacks JumpSide.
    /// </summary>
    private static readonly (string part, string clip)[] s_NearNames =
    [
        ("Jump", "JumpSide"), ("Fall", "FallSide"), ("Wall", "WallSlide"), ("Ledge", "LedgeHang"), ("Edge", "LedgeHang"),
        ("Climb", "Climb"), ("Ladder", "Climb"), ("Net", "Climb"), ("Slide", "Sliding"), ("Crouch", "Crouch"),
        ("Roll", "FrontRoll"), ("Swim", "Swim"), ("Zip", "Zipline"), ("Dash", "Dash"), ("Sprint", "Sprint"),
        ("Run", "Run"), ("Jet", "Jetpack"), ("Drop", "FallStraight"),
    ];

    /// <summary>
    /// Goes from exact to vague: a configured fallback for this state, then a name part, then the
    /// general fallback clip. Candidates the body lacks are passed over, and null leaves the
    /// playing clip running.
    /// </summary>
    private string? NearClip(string state)
    {
        foreach (SpriteAnimationFallback f in m_Fallbacks)
            if (f.m_State == state && m_SpriteAnimator!.HasClip(m_Prefix + f.m_Clip)) return m_Prefix + f.m_Clip;
        foreach ((string part, string clip) in s_NearNames)
            if (state.Contains(part, StringComparison.OrdinalIgnoreCase) && m_SpriteAnimator!.HasClip(m_Prefix + clip)) return m_Prefix + clip;
        return m_SpriteAnimator!.HasClip(m_Prefix + m_FallbackClip) ? m_Prefix + m_FallbackClip : null;
    }
}
