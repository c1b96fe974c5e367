using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Abilities;

/// <summary>
/// Riding a zipline: in reach of one the runner is snapped under its cable and carried at a steady speed along it,
/// with no gravity, steering or jumping, until no cable is in reach any more.
/// </summary>
public sealed class ZiplineModule : GroundedControllerAbilityModule
{
    public int mask;
    public Zipline? zipline;
    public float radius;
    public bool wasActive;

    private readonly List<Collider> m_Found = new();
    private readonly KeptEmptySphere m_NoCableNear = new();

    public override void FixedUpdateModule()
    {
        if (m_ControlledCollider == null || zipline == null) return;
        // The speed factor is per step: the ride moves speedStep × step² units each step.
        Vec3 velocity = zipline.dir * (zipline.speedStep * Clock.FixedDeltaTime);
        m_ControlledCollider.UpdateWithVelocity(velocity);
        zipline.NoteRide(m_ControlledCollider.GetCapsuleTransform().GetPosition() - zipline.offset, Clock.FixedTime);
    }

    public override bool IsApplicable()
    {
        if (m_ControlledCollider == null) return false;
        Zipline? found = Search();
        if (found == null || !found.IsUsable())
        {
            LetGo();
            return false;
        }
        zipline = found;
        if (wasActive) return true;

        // The grab: under the nearest point of the cable, at once and without a sweep.
        Collider? cable = found._coll;
        Vec3 at = m_ControlledCollider.Transform.Position;
        Vec3 grip = cable != null ? cable.ClosestPoint(at) : at;
        m_ControlledCollider.SetPosition(grip + found.offset);
        wasActive = true;
        return true;
    }

    public override bool CanEnd()
    {
        if (Search() != null) return false;
        zipline = null;
        Log.Info("ended");
        wasActive = false;
        return true;
    }

    // However the ride stops (the end of the cable, a respawn, another ability winning the grab), the next
    // zipline is grabbed afresh.
    public override void EndModuleImpl() => LetGo();

    public override void InactiveUpdateModule() => LetGo();

    public override string GetSpriteState() => "Zipline";

    private Zipline? Search()
    {
        if (m_CharacterController == null) return null;
        Vec3 at = m_CharacterController.Transform.Position;
        if (m_NoCableNear.IsSurelyEmpty(Physics, at, radius, mask, QueryTriggers.Collide)) return null;
        Physics.OverlapSphere(at, radius, m_Found, mask, QueryTriggers.Collide);
        if (m_Found.Count == 0) return null;
        return m_Found[0].GetComponentInParent<Zipline>();
    }

    private void LetGo()
    {
        zipline = null;
        wasActive = false;
    }
}
