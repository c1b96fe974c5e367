/*
 * Covers the ability list from two sides. AbilityOrder.Problems is called directly on slot arrays
 * built from short specs, and whole runners are built from a template that carries an
 * AbilityOrder. Where priorities matter, the templates are given values that differ from the
 * list's, so the outcome shows which one was used. A problem is only a line of text: a runner with
 * a faulty list still gets its modules.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>The one ordered list of a runner's abilities: its priorities win over the templates', and a tie must be asked for.</summary>
public class AbilityOrderTests
{
    /// <summary>Slots from "priority" or "priority shared" words; "-" leaves the template's priority.</summary>
    private static AbilitySlot[] Slots(string spec) => spec.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((word, i) => new AbilitySlot
    {
        m_AbilityModuleTemplate = ScriptedModule.Template("M" + i, 1),
        m_Priority = word.TrimEnd('=') == "-" ? AbilitySlot.TemplatePriority : int.Parse(word.TrimEnd('=')),
        m_SharesPriority = word.EndsWith('='),
    }).ToArray();

    /// <summary>
    /// In "55 55= 55" slot 1 is marked and passes, while slot 2 is not and is reported once,
    /// against slot 0: the first holder of the priority, not the nearest. The mark is checked as
    /// well, so "40 50=" fails because nothing before it has 50.
    /// </summary>
    [Theory]
    [InlineData("100 70 95 55", true, "")]
    // "=" marks a slot that shares its priority with an earlier one on purpose.
    [InlineData("55 55=", true, "")]
    [InlineData("55 90 55", true, "list.m_AbilitySlots[2] (Abilities/M2): priority 55 ties with m_AbilitySlots[0] (Abilities/M0)")]
    [InlineData("55 55= 55", true, "list.m_AbilitySlots[2] (Abilities/M2): priority 55 ties with m_AbilitySlots[0] (Abilities/M0)")]
    [InlineData("40 50=", true, "list.m_AbilitySlots[1] (Abilities/M1): \"m_SharesPriority\" but no earlier slot has priority 50")]
    [InlineData("40 -", true, "list.m_AbilitySlots[1] (Abilities/M1): no m_Priority")]
    // A list built in code may leave the priorities to its templates.
    [InlineData("- -", false, "")]
    public void A_tie_nobody_asked_for_is_an_error_naming_both_slots(string spec, bool ordered, string expected)
    {
        // "list" becomes the prefix of each problem. With ordered set, a slot without its own
        // priority is a problem too.
        List<string> problems = AbilityOrder.Problems(Slots(spec), "list", ordered);
        // Assert.Single also rules out a second message for the same slot. Only the start of the
        // text is fixed, so advice after it may change freely.
        if (expected == "") Assert.Empty(problems);
        else Assert.StartsWith(expected, Assert.Single(problems));
    }

    /// <summary>
    /// This path reappears in the error text as the content file to correct.
    /// </summary>
    private static CodeTemplate Order(params AbilitySlot[] slots)
        => new("Characters/TestAbilities", root => root.AddComponent<AbilityOrder>().m_AbilitySlots = slots);

    [Fact]
    public void The_list_gives_each_module_its_priority_and_the_earlier_of_a_shared_priority_wins()
    {
        // The templates rank the modules 90, 10, 10 and the list ranks them 20, 60, 60, so Low
        // would win if the template values were still in force.
        CodeTemplate low = ScriptedModule.Template("Low", 90), high = ScriptedModule.Template("High", 10), twin = ScriptedModule.Template("Twin", 10);
        var rig = new RunnerRig(Vec3.zero, abilityOrder: Order(
            new AbilitySlot { m_AbilityModuleTemplate = low, m_Priority = 20 },
            new AbilitySlot { m_AbilityModuleTemplate = high, m_Priority = 60 },
            new AbilitySlot { m_AbilityModuleTemplate = twin, m_Priority = 60, m_SharesPriority = true }));
        AbilityModuleManager manager = rig.Manager!;
        // All three apply, so priority and slot order alone decide.
        foreach (AbilityModule m in manager.m_AbilityModules) ((ScriptedModule)m).Applicable = true;

        rig.Frames();

        Assert.Empty(rig.Log.Errors);
        // The array keeps slot order and is not sorted by priority. Ties rely on that order.
        Assert.Equal(new[] { "Low", "High", "Twin" }, manager.m_AbilityModules.Select(m => m.m_ModuleName));
        Assert.Equal(new[] { 20, 60, 60 }, manager.m_AbilityModules.Select(m => m.m_Priority));
        Assert.Equal("High", manager.GetCurrentModule()?.m_ModuleName);
        Assert.Same(manager.m_ModuleParent, rig.Runner.Transform.Find("Modules")?.GameObject);
    }

    [Fact]
    public void An_unmarked_tie_is_one_error_line_naming_the_list_and_play_goes_on()
    {
        var rig = new RunnerRig(Vec3.zero, abilityOrder: Order(
            new AbilitySlot { m_AbilityModuleTemplate = ScriptedModule.Template("Ladder", 1), m_Priority = 55 },
            new AbilitySlot { m_AbilityModuleTemplate = ScriptedModule.Template("Net", 1), m_Priority = 55 }));

        rig.Frames();

        Assert.StartsWith("content/templates/Characters/TestAbilities.json: AbilityOrder.m_AbilitySlots[1] (Abilities/Net): priority 55 ties with m_AbilitySlots[0] (Abilities/Ladder)",
            Assert.Single(rig.Log.Errors));
        // The tie is reported, yet neither module is left out.
        Assert.Equal(2, rig.Manager!.m_AbilityModules.Length);
    }
}
