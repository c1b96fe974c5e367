using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>A trigger volume that makes a start point current; nobody is moved.</summary>
public sealed class LevelTransition : Component
{
    public int m_Index;

    protected override void OnTriggerEnter(Collider other)
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(Runtime);
        if (switcher == null) return;
        switcher.m_CurrentIndex = m_Index;
        switcher.Respawn(null);
    }
}
