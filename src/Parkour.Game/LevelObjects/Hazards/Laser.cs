using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A beam from its origin toward an aim point that travels from target to target at the move speed. A runner in the
/// beam is put back at the current respawn point (no life is lost); a wall stops the beam.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class Laser : Component
{
    public LineRenderer? lineRenderer;
    public CastHit info;
    /// <summary>Kept for scenes that set it; the beam casts from <see cref="origin"/> itself.</summary>
    public Ray ray;
    /// <summary>The beam's look ("Laser"), handed to the line renderer at start; none keeps the renderer's own.</summary>
    public string? laserMaterial;
    public bool isChild;
    public bool stopRay;
    public Transform? origin;
    public Transform[] targets = [];
    public float moveSpeed = 2f;
    public int targetIndex;
    public float distance;
    /// <summary>Where the beam aims now (world position): it moves toward the target at the current index.</summary>
    public Vec3 actualTarget;
    /// <summary>Kept for scenes that set it; the beam draws where its cast ends.</summary>
    public Vec3 toBeRendered;
    public int m_LayerMask = Layers.DefaultRaycastMask;
    /// <summary>How far the beam reaches past its aim point until something stops it (0: it ends at the aim point).</summary>
    public float m_Reach;
    /// <summary>Raised when the beam puts a runner back.</summary>
    public readonly GameEvent OnHit = new();

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer != null && laserMaterial != null) lineRenderer.Material = laserMaterial;
        origin ??= Transform;
        if (targets.Length == 0 || !targets[0].IsAlive()) return;
        actualTarget = targets[0].Position;
        if (lineRenderer == null) return;
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, origin.Position);
        lineRenderer.SetPosition(1, actualTarget);
    }

    protected override void FixedUpdate()
    {
        // A laser with nothing to aim at does nothing.
        if (origin == null || targets.Length == 0) return;
        if (targetIndex < 0 || targetIndex >= targets.Length) targetIndex = 0;
        Transform? target = targets[targetIndex];
        if (!target.IsAlive()) return;

        actualTarget = Vec3.MoveTowards(actualTarget, target!.Position, moveSpeed * Clock.FixedDeltaTime);
        if (actualTarget == target.Position) targetIndex = (targetIndex + 1) % targets.Length;

        Vec3 from = origin.Position;
        Vec3 towards = actualTarget - from;
        float aim = towards.magnitude;
        if (aim < 1e-5f) return;
        Vec3 dir = towards / aim;
        distance = MathF.Max(aim, m_Reach);
        lineRenderer?.SetPosition(0, from);
        if (Physics.Raycast(from, dir, out info, distance, m_LayerMask))
        {
            Hit(info);
            lineRenderer?.SetPosition(1, info.point);
        }
        else lineRenderer?.SetPosition(1, from + dir * distance);
    }

    private void Hit(CastHit hit)
    {
        GameObject victim = hit.collider.GameObject;
        ControlledCapsuleCollider? collider = victim.GetComponentInParent<ControlledCapsuleCollider>();
        if (collider == null || !collider.AreCollisionsActive() || !collider.CompareTag(PlayerLookup.PlayerTag)) return;
        CharacterControllerBase? character = collider.GetComponent<CharacterControllerBase>();
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(Runtime);
        if (character == null || switcher == null) return;
        // The beam puts the runner back; it does not cost a life.
        switcher.Respawn(character);
        OnHit.Invoke();
    }
}
