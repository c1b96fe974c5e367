using Parkour.Engine.Core;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Switches a way-point mover on when anything enters its volume, once.</summary>
public sealed class PathMoverActivator : Component
{
    public RunnerDemoPathMover? path;

    protected override void OnTriggerEnter(Collider other)
    {
        if (path != null) path.Enabled = true;
        Runtime.Destroy(this);
    }
}
