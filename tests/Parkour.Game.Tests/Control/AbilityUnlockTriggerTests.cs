/*
 * Carries the shipped runner in and out of a trigger volume by setting its position, and watches
 * the lock on one ability. Setup builds the level and PassThrough makes one complete visit. The
 * test makes two visits and unlocks the ability by hand in between, so a second lock can come only
 * from the second visit.
 */
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>Level volumes that grant or withhold abilities from the runner passing through.</summary>
public class AbilityUnlockTriggerTests
{
    private static (TemplateLevel level, AbilityModuleManager manager, AbilityUnlockTrigger trigger) Setup(bool disableAfter)
    {
        var level = new TemplateLevel();
        level.Box(-50f, -1f, 50f, 0f);
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(-5f));
        var manager = runner.GetComponent<AbilityModuleManager>()!;
        // The shipped runner has no abilities yet; give it one to lock and unlock.
        var module = manager.m_ModuleParent!.AddComponent<ScriptedModule>();
        module.m_ModuleName = "WallRun";
        module.InitModule(runner.GetComponent<GroundedCharacterController>());
        // The module was added straight to the parent object, not made from a slot, so it must be
        // put in the array for the lookup by name to find it.
        manager.m_AbilityModules = [module];

        var trigger = level.Trigger(-1f, 0f, 1f, 3f).AddComponent<AbilityUnlockTrigger>();
        trigger.m_DisableAfterTriggering = disableAfter;
        trigger.m_List = new AbilityUnlockList { m_List = [new AbilityUnlockItem { m_AbilityName = "WallRun", m_Lock = true }] };
        return (level, manager, trigger);
    }

    private static void PassThrough(TemplateLevel level, AbilityModuleManager manager)
    {
        var controller = manager.GetComponent<GroundedCharacterController>()!;
        // The volume spans x from -1 to 1, so 0 is inside and -5 outside. The runner has to leave
        // again, or the next visit would not count as entering.
        controller.SetPosition(TemplateLevel.StandingAt(0f));
        level.Frames(2);
        controller.SetPosition(TemplateLevel.StandingAt(-5f));
        level.Frames(2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Entering_applies_the_list_and_a_one_use_volume_switches_itself_off(bool disableAfter, bool appliesAgain)
    {
        var (level, manager, trigger) = Setup(disableAfter);
        AbilityModule module = manager.GetModuleWithName("WallRun")!;

        PassThrough(level, manager);
        Assert.True(module.IsLocked());
        // The whole object is switched off, not just the trigger component.
        Assert.Equal(!disableAfter, trigger.GameObject.ActiveSelf);

        module.SetLocked(false);
        PassThrough(level, manager);
        Assert.Equal(appliesAgain, module.IsLocked());
    }
}
