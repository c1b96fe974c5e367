using Parkour.Engine.Content;

namespace Parkour.Game.Control;

/// <summary>
/// One place in a character's ability list: the template its module is made from (or empty), and the priority
/// the list gives that module. Higher priority wins; a tie goes to the earlier slot, and must be asked for.
/// </summary>
public sealed class AbilitySlot
{
    /// <summary>A slot that leaves the module its template's own priority.</summary>
    public const int TemplatePriority = int.MinValue;

    public IObjectTemplate? m_AbilityModuleTemplate;
    public int m_Priority = TemplatePriority;
    /// <summary>This slot shares its priority with an earlier one on purpose: the earlier slot wins the tie.</summary>
    public bool m_SharesPriority;
    public bool m_IsFoldingOut;
}
