using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>A volume over a hidden area: once anything enters, its covering shape vanishes for the rest of the level.</summary>
public sealed class SecretTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        ShapeRenderer? cover = GetComponent<ShapeRenderer>();
        if (cover != null) cover.Enabled = false;
    }
}
