using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.GameFlow;

/// <summary>
/// Puts a runner back at the respawn point once moving geometry has crushed it for longer than the squish
/// time. A crush at the respawn point itself respawns again every step until it ends. No life is lost.
/// </summary>
// Reads the guard's crush test of the step before and runs ahead of the guard, whose body move would
// otherwise carry a runner respawned in this step straight back into the crush.
[ExecutionOrder(ExecutionOrders.Solver + 5)]
public sealed class OnSquishRespawner : Component
{
    // Step times are sums of 0.02; a crush of exactly the squish time must not count as longer by a crumb.
    private const float TimeTolerance = 1e-4f;

    public CapsuleVolumeIntegrity? m_VolumePreserver;
    public float m_SquishTime;
    public float m_LastSquishTime;
    public bool m_IsSquishing;

    protected override void Awake() => m_VolumePreserver ??= GetComponent<CapsuleVolumeIntegrity>();

    protected override void FixedUpdate()
    {
        CapsuleVolumeIntegrity? guard = m_VolumePreserver;
        if (!guard.IsAlive() || !guard!.IsBeingSquished())
        {
            m_IsSquishing = false;
            return;
        }
        if (!m_IsSquishing) m_LastSquishTime = Clock.FixedTime;
        m_IsSquishing = true;
        if (Clock.FixedTime - m_LastSquishTime <= m_SquishTime + TimeTolerance) return;
        InSceneLevelSwitcher.Get(Runtime)?.Respawn(guard.GetComponent<CharacterControllerBase>());
    }
}
