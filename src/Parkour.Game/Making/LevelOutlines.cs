using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Making;

/// <summary>
/// What make mode outlines in the open level: every collider (solid or trigger, the finish apart), each start point
/// as a runner-sized box where the runner appears, and the bounds a runner dies outside. Runners' own shapes are left out.
/// </summary>
public static class LevelOutlines
{
    /// <summary>The runner's size on its start point (2 high, 0.5 wide, centred on the spawn position).</summary>
    public static readonly Vec2 StartPointSize = new(0.5f, 2f);

    public static List<Outline> Of(Runtime runtime)
    {
        var outlines = new List<Outline>();
        foreach (Collider c in runtime.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.GetComponentInParent<CharacterControllerBase>() != null) continue;
            OutlineKind kind = !c.IsTrigger ? OutlineKind.Solid
                : c.GetComponent<EndLevelText>() != null ? OutlineKind.Finish
                : OutlineKind.Trigger;
            outlines.Add(Outline.Of(c, kind));
        }
        foreach (InSceneLevel start in InSceneLevelSwitcher.Get(runtime)?.m_Levels ?? [])
        {
            if (!start.IsAlive()) continue;
            Vec3 at = start.GetSpawnPosition();
            Vec2 half = StartPointSize * 0.5f;
            outlines.Add(Outline.Rectangle(OutlineKind.StartPoint, new Vec2(at.x - half.x, at.y - half.y), new Vec2(at.x + half.x, at.y + half.y)));
        }
        if (runtime.FindObjectOfType<LevelBounds>() is { HasSpace: true } bounds)
            outlines.Add(Outline.Rectangle(OutlineKind.Bounds, bounds.Min, bounds.Max));
        return outlines;
    }
}
