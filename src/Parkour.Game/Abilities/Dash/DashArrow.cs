using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Shows where a dash would go: while a dash could start, the arrow object points along the aim and is as
/// long as the aim is deflected, cut short at the first wall in the way; otherwise it is hidden. The arrow
/// points along its local depth axis and is drawn by its <see cref="ArrowRenderer"/>.
/// </summary>
public sealed class DashArrow : Component
{
    private const string DashModuleName = "Dash";

    public PlayerInput? m_PlayerInput;
    public AbilityModuleManager? m_ModuleManager;
    public Transform? m_Arrow;
    public float m_MaxLength;
    /// <summary>What stops the arrow: scenery, not runners, climbing volumes or decoration the runner passes through.</summary>
    public int m_LayerMask = Layers.DefaultRaycastMask
        & ~((1 << GameLayers.Player) | (1 << GameLayers.IgnorePlayer) | (1 << GameLayers.Ladder) | (1 << GameLayers.Net) | (1 << GameLayers.Zipline));

    private ArrowRenderer? m_Drawn;

    protected override void Start()
    {
        if (m_Arrow.IsAlive()) m_Drawn = m_Arrow!.GameObject.GetComponent<ArrowRenderer>() ?? m_Arrow.GameObject.AddComponent<ArrowRenderer>();
    }

    protected override void Update()
    {
        if (m_ModuleManager?.GetModuleWithName(DashModuleName) is not DashModule dash || !m_Arrow.IsAlive()) return;
        DirectionInput? aim = m_PlayerInput != null && m_PlayerInput.DoesInputExist(GameControls.Aim) ? m_PlayerInput.GetDirectionInput(GameControls.Aim) : null;
        if (aim == null || !dash.CanStartDash())
        {
            m_Arrow!.GameObject.SetActive(false);
            return;
        }
        m_Arrow!.GameObject.SetActive(true);
        Vec2 a = aim.m_ClampedInput;
        Vec3 towards = new Vec3(a.x, a.y, 0f).normalized;
        m_Arrow.Rotation = Quat.LookRotation(towards, Vec3.back);
        float length = m_MaxLength * a.magnitude;
        // Like a laser's beam, the arrow ends at the first wall it meets.
        if (Physics.Raycast(Transform.Position, towards, out CastHit hit, length, m_LayerMask)) length = hit.distance;
        if (m_Drawn != null) m_Drawn.Length = length;
    }
}
