using Parkour.Engine;

namespace Parkour.Game.Control;

/// <summary>One place in a character's ability list: the template its module is made from, or empty.</summary>
public sealed class AbilitySlot
{
    public IObjectTemplate? m_AbilityModuleTemplate;
    public bool m_IsFoldingOut;
}
