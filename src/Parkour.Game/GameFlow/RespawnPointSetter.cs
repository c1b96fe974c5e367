using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>
/// A checkpoint volume named with its index (0, 1, 2, …): whoever passes it makes it the respawn point of
/// the level, also when an earlier point is passed after a later one.
/// </summary>
public sealed class RespawnPointSetter : Component
{
    public int m_Index;

    protected override void Start()
    {
        if (int.TryParse(Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)) m_Index = index;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(Runtime);
        if (switcher == null || switcher.m_CurrentIndex == m_Index) return;
        switcher.m_CurrentIndex = m_Index;
        Runtime.Reports.Raise(RunEventKind.Checkpoint, Name);
    }
}

