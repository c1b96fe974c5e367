using Parkour.Engine;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Game.Abilities;

/// <summary>
/// Shows where a dash would go: while a dash could start, the arrow object points along the aim and is as
/// long as the aim is deflected; otherwise it is hidden. The arrow points along its local depth axis.
/// </summary>
public sealed class DashArrow : Component
{
    private const string DashModuleName = "Dash";

    public PlayerInput? m_PlayerInput;
    public AbilityModuleManager? m_ModuleManager;
    public Transform? m_Arrow;
    public float m_MaxLength;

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
        m_Arrow.LocalScale = new Vec3(1f, 1f, m_MaxLength * a.magnitude);
    }
}
