using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Abilities;

/// <summary>
/// What the ladder's and the net's layouts share: the climbable beside it, the trigger the climbers find it by
/// (its size, one deep), and parts drawn just behind the runners' lane so a climber shows in front.
/// </summary>
public abstract class ClimbableLayout<TClimbable> : Component where TClimbable : Component
{
    public float m_DrawDepth = 0.35f;

    /// <summary>The climbable's width and height, never below zero.</summary>
    protected abstract Vec2 SizeOf(TClimbable a_Climbable);

    /// <summary>Adds the drawn parts, once the trigger is in place.</summary>
    protected abstract void Lay(TClimbable a_Climbable, Vec2 a_Size);

    protected override void Awake()
    {
        TClimbable? climbable = GetComponent<TClimbable>();
        if (climbable == null)
        {
            string kind = typeof(TClimbable).Name;
            Log.Error($"{kind} layout on '{Name}' has no {kind.ToLowerInvariant()} beside it");
            return;
        }
        Vec2 size = SizeOf(climbable);
        LookParts.TriggerBox(GameObject, new Vec3(size.x, size.y, 1f));
        Lay(climbable, size);
    }
}
