/*
 * Moves the human's runner to the goal transform when it enters or stays in the trigger volume.
 * Both callbacks go through TryTeleport, which turns away other objects; Teleport itself has no
 * such filter and moves whichever runner was resolved last.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.LevelObjects;

/// <summary>Puts the human's runner at its goal at once, whenever it is in the volume.</summary>
public sealed class PlaneTeleportTrigger : Component
{
    public Transform? m_Goal;
    public bool m_ResetVelocityAfterTeleport;
    public CharacterControllerBase? m_Character;

    protected override void Start() => m_Character = HumanRunner.Resolve(Runtime, m_Character);

    protected override void OnTriggerEnter(Collider other) => TryTeleport(other.GameObject);
    /// <summary>
    /// Testing on stay as well catches a runner that was already inside but not moved on entry.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => TryTeleport(other.GameObject);

    public void TryTeleport(GameObject a_Object)
    {
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        if (HumanRunner.Is(a_Object, m_Character)) Teleport();
    }

    public void Teleport()
    {
        if (m_Goal == null)
        {
            Log.Error("Goal of PlaneTeleportTrigger is not assigned. Can't teleport");
            return;
        }
        if (!m_Character.IsAlive()) return;
        m_Character!.SetPosition(m_Goal.Position);
        // Contact points gathered at the old place do not hold at the goal, so they go after the
        // move.
        m_Character.GetCollider()?.ClearColPoints();
        if (m_ResetVelocityAfterTeleport) m_Character.GetCollider()?.ClearMotion();
        Runtime.Reports.Raise(RunEventKind.Teleport, Name);
    }
}
