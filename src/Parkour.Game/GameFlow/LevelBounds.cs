using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The level's playable space in the side plane. A runner that leaves it (fallen below the level, run off
/// its side, flung far above it) dies as in a death volume, so no level needs a kill floor. A runner whose
/// position is no longer a number is put back at the respawn point without costing a life.
/// By default the space is everything solid in the level when it starts, widened by the margins; a level
/// sets its own space by giving <see cref="m_Min"/> and <see cref="m_Max"/>. The level switcher adds one
/// to a level that has none.
/// </summary>
// Before the runners move: a respawn made later in the step would be undone by the body following the capsule.
[ExecutionOrder(ExecutionOrders.Controller - 10)]
public sealed class LevelBounds : Component
{
    /// <summary>Lower-left corner of a space the level sets itself; used when <see cref="m_Max"/> lies above and right of it.</summary>
    public Vec2 m_Min;
    public Vec2 m_Max;
    public float m_SideMargin = 15f;
    public float m_BottomMargin = 8f;
    public float m_TopMargin = 50f;


    /// <summary>The space in force; meaningless while <see cref="HasSpace"/> is false.</summary>
    public Vec2 Min { get; private set; }
    public Vec2 Max { get; private set; }

    /// <summary>False for a level with nothing solid in it and no space of its own: only lost positions are caught.</summary>
    public bool HasSpace { get; private set; }

    protected override void Start() => Measure();

    /// <summary>Takes the level's own space, or measures everything solid now in the level.</summary>
    public void Measure()
    {
        if (m_Max.x > m_Min.x && m_Max.y > m_Min.y)
        {
            Min = m_Min;
            Max = m_Max;
            HasSpace = true;
            return;
        }
        bool any = false;
        Vec2 min = default, max = default;
        foreach (Collider c in Runtime.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || !c.Enabled || c.GetComponentInParent<CharacterControllerBase>() != null) continue;
            (Vec3 lo, Vec3 hi) = c.Bounds;
            if (!IsFinite(lo) || !IsFinite(hi)) continue;
            min = any ? new Vec2(MathF.Min(min.x, lo.x), MathF.Min(min.y, lo.y)) : new Vec2(lo.x, lo.y);
            max = any ? new Vec2(MathF.Max(max.x, hi.x), MathF.Max(max.y, hi.y)) : new Vec2(hi.x, hi.y);
            any = true;
        }
        HasSpace = any;
        Min = new Vec2(min.x - m_SideMargin, min.y - m_BottomMargin);
        Max = new Vec2(max.x + m_SideMargin, max.y + m_TopMargin);
    }

    /// <summary>True when a position lies inside the space (always, while there is none).</summary>
    public bool Contains(Vec3 position)
        => !HasSpace || (position.x >= Min.x && position.x <= Max.x && position.y >= Min.y && position.y <= Max.y);

    protected override void FixedUpdate()
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(Runtime);
        if (switcher == null) return;
        ComponentRegistry<CharacterControllerBase> runners = Runtime.Registry<CharacterControllerBase>();
        for (int i = 0; i < runners.Count; i++)
        {
            CharacterControllerBase runner = runners[i];
            Vec3 position = runner.Transform.Position;
            Quat rotation = runner.Transform.Rotation;
            bool turnLost = !(float.IsFinite(rotation.x) && float.IsFinite(rotation.y) && float.IsFinite(rotation.z) && float.IsFinite(rotation.w));
            if (turnLost || !IsFinite(position))
            {
                Log.Error($"{runner.GameObject.Name} lost its place in the level; put back at the respawn point");
                if (turnLost) runner.SetRotation(Quat.identity);
                switcher.Respawn(runner);
            }
            else if (!Contains(position))
            {
                Log.Info("Death by " + runner.GameObject.Name + " out of the level");
                DeathTrigger.Kill(Runtime, runner);
            }
        }
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
