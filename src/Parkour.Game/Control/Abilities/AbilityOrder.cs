using Parkour.Engine.Scene;

namespace Parkour.Game.Control;

/// <summary>
/// A character's abilities in the order they are made and asked, each with its priority, kept in one template
/// that every runner's <see cref="AbilityModuleManager"/> names. Made as the runner's "Modules" object, the
/// parent of the modules it lists.
/// </summary>
public sealed class AbilityOrder : Component
{
    public AbilitySlot[] m_AbilitySlots = [];

    /// <summary>
    /// The problems of a list, one line each: a slot of the order without a priority, and a priority equal to an
    /// earlier slot's that the slot does not say it shares (or a slot that says so and shares it with none).
    /// </summary>
    public static List<string> Problems(IReadOnlyList<AbilitySlot?> a_Slots, string a_Place, bool a_PriorityRequired)
    {
        var problems = new List<string>();
        for (int i = 0; i < a_Slots.Count; i++)
        {
            AbilitySlot? slot = a_Slots[i];
            if (slot?.m_AbilityModuleTemplate == null) continue;
            string at = $"{a_Place}.m_AbilitySlots[{i}] ({slot.m_AbilityModuleTemplate.Path})";
            if (slot.m_Priority == AbilitySlot.TemplatePriority)
            {
                if (a_PriorityRequired) problems.Add($"{at}: no m_Priority; the order gives every module its priority");
                continue;
            }
            int earlier = -1;
            for (int j = 0; j < i && earlier < 0; j++)
                if (a_Slots[j] is { m_AbilityModuleTemplate: not null } other && other.m_Priority == slot.m_Priority) earlier = j;
            if (earlier >= 0 && !slot.m_SharesPriority)
                problems.Add($"{at}: priority {slot.m_Priority} ties with m_AbilitySlots[{earlier}] ({a_Slots[earlier]!.m_AbilityModuleTemplate!.Path}); "
                    + "give it a priority of its own, or \"m_SharesPriority\": true when the earlier slot is meant to win");
            else if (earlier < 0 && slot.m_SharesPriority)
                problems.Add($"{at}: \"m_SharesPriority\" but no earlier slot has priority {slot.m_Priority}");
        }
        return problems;
    }
}
