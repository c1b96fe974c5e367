using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Making;

/// <summary>Puts the human runner anywhere in the level, standing still, to try a jump from there.</summary>
public static class RunnerPlacement
{
    /// <summary>Moves the runner to a point of the level's plane; false (the runner stays) when there is none or its capsule does not fit there.</summary>
    public static bool PlaceAt(Runtime runtime, Vec2 point)
    {
        GameObject? runner = PlayerLookup.FindHumanRunner(runtime);
        CharacterControllerBase? controller = runner?.GetComponent<CharacterControllerBase>();
        if (controller == null) return false;
        var at = new Vec3(point.x, point.y, runner!.Transform.Position.z);
        if (runner.GetComponent<ControlledCapsuleCollider>() is { } collider)
        {
            CapsuleTransform probe = collider.GetCapsuleTransformCopy();
            probe.SetPosition(at);
            if (!probe.CanExistHere()) return false;
        }
        controller.SpawnAndResetAtPosition(at);
        return true;
    }
}
