/*
 * Drives the ability manager through whole steps with scripted modules whose answers the test sets
 * and whose calls are counted. Each test builds a RunnerRig from slot templates, fetches modules
 * by name, changes flags such as Applicable or AllowEnd, runs frames and then reads the current
 * module and the counters. The expected results describe a step that selects a module, moves the
 * runner by that module or by the default movement, and then selects again. Counters run on
 * through a test, so several tests note a value first and assert the difference.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>Creating the modules, choosing one per step, refusing to end, locking and force exit.</summary>
public class AbilityManagerTests
{
    private static RunnerRig WithModules(params IObjectTemplate?[] slots) => new(Vec3.zero, modules: slots);

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: if the lookup gives null, the cast
    /// passes it on and the test fails only at the first use.
    /// </summary>
    private static ScriptedModule Module(RunnerRig rig, string name) => (ScriptedModule)rig.Manager!.GetModuleWithName(name)!;

    [Fact]
    public void Modules_are_created_under_a_Modules_child_in_slot_order_skipping_empty_slots()
    {
        var rig = WithModules(ScriptedModule.Template("A", 1), null, ScriptedModule.Template("B", 1));

        Transform? modules = rig.Runner.Transform.Find("Modules");
        Assert.NotNull(modules);
        Assert.Equal(["A", "B"], rig.Manager!.m_AbilityModules.Select(m => m.GetName()));
        Assert.All(rig.Manager.m_AbilityModules, m => Assert.Same(modules, m.Transform.Parent));
        // Each module must hold the rig's own controller, since that is where it gets its inputs
        // from.
        Assert.All(rig.Manager.m_AbilityModules, m => Assert.Same(rig.Controller, ((ScriptedModule)m).m_CharacterController));
    }

    [Fact]
    public void Equal_priorities_go_to_the_earlier_slot_which_also_replaces_a_running_later_one()
    {
        // The two fives sit in slots 1 and 3 with weaker modules around them, so neither wins by
        // being first or last in the list.
        var rig = WithModules(ScriptedModule.Template("low", 1), ScriptedModule.Template("early", 5),
            ScriptedModule.Template("other", 2), ScriptedModule.Template("late", 5));
        ScriptedModule early = Module(rig, "early"), late = Module(rig, "late");

        late.Applicable = true;
        rig.Frames();
        Assert.Same(late, rig.Manager!.GetCurrentModule());

        // late still applies and is already running, but running gives it no advantage: the tie is
        // settled by slot order alone.
        early.Applicable = true;
        rig.Frames();
        Assert.Same(early, rig.Manager.GetCurrentModule());
        Assert.Equal(1, late.Ends);
        Assert.False(late.GetIsActive());
        Assert.True(early.GetIsActive());
    }

    [Fact]
    public void A_module_that_refuses_to_end_keeps_running_until_it_allows_it()
    {
        var rig = WithModules(ScriptedModule.Template("stubborn", 1), ScriptedModule.Template("strong", 9));
        ScriptedModule stubborn = Module(rig, "stubborn"), strong = Module(rig, "strong");
        stubborn.Applicable = true;
        rig.Frames();
        Assert.Same(stubborn, rig.Manager!.GetCurrentModule());

        // Two reasons to end now come together: stubborn no longer applies, and a module of
        // priority 9 against its 1 wants to run. The refusal has to outweigh both.
        stubborn.Applicable = false;
        stubborn.AllowEnd = false;
        strong.Applicable = true;
        int movesBefore = stubborn.Moves;
        rig.Frames(5);

        Assert.Same(stubborn, rig.Manager.GetCurrentModule());
        // One move for each of the five frames: a module that refuses to end stays in full
        // control, not merely listed as current.
        Assert.Equal(movesBefore + 5, stubborn.Moves);
        Assert.Equal(0, strong.Starts);

        // strong has applied all along, so a single frame is enough to end stubborn and hand over.
        stubborn.AllowEnd = true;
        rig.Frames();
        Assert.Same(strong, rig.Manager.GetCurrentModule());
        Assert.Equal(1, stubborn.Ends);
    }

    [Fact]
    public void Without_an_applicable_module_the_default_movement_runs_and_reports_its_state()
    {
        var rig = WithModules(ScriptedModule.Template("idle", 3));
        rig.Frames(3);
        Assert.Null(rig.Manager!.GetCurrentModule());
        // The count covers one step, so it is still 1 after three frames: the default movement
        // moves the collider once in a step.
        Assert.Equal(1, rig.Collider.MovesThisStep);
        // "Idle" is the default movement's state and "idle" the one reported while the module
        // runs. The comparison is case-sensitive, so the capital letter alone tells the two apart.
        Assert.Equal("Idle", rig.Controller.GetCurrentSpriteState());

        Module(rig, "idle").Applicable = true;
        rig.Frames();
        Assert.Equal("idle", rig.Controller.GetCurrentSpriteState());
    }

    [Fact]
    public void Locked_modules_are_never_asked_and_a_locked_runner_stops_at_the_next_selection()
    {
        // The locked module has the higher priority and also applies, so only its lock can explain
        // why free wins.
        var rig = WithModules(ScriptedModule.Template("locked", 5, locked: true), ScriptedModule.Template("free", 1));
        ScriptedModule locked = Module(rig, "locked"), free = Module(rig, "free");
        locked.Applicable = true;
        free.Applicable = true;
        rig.Frames();
        Assert.Same(free, rig.Manager!.GetCurrentModule());
        Assert.Equal(0, locked.ApplicableAsked);

        // free still applies when it is locked, so the lock is the only reason for it to end. The
        // other module is locked as well, which leaves no current module.
        free.SetLocked(true);
        rig.Frames();
        Assert.Null(rig.Manager.GetCurrentModule());
        Assert.Equal(1, free.Ends);
    }

    [Fact]
    public void A_module_picked_after_the_move_holds_on_at_once_and_moves_from_the_next_step()
    {
        var rig = WithModules(ScriptedModule.Template("late start", 1));
        ScriptedModule module = Module(rig, "late start");
        // One frame with nothing applicable, so that the counts noted below start from a runner
        // already under default movement.
        rig.Frames();

        // Applicable only once the default movement has moved the runner in this step, and from then on.
        module.ApplicableWhen = () => module.Starts > 0 || rig.Collider.MovesThisStep > 0;
        // Noted after the warm-up frame, so the check below sees the clears of one step only.
        int clearsBefore = rig.Collider.ColPointClears;
        rig.Frames();

        Assert.Same(module, rig.Manager!.GetCurrentModule());
        // No "move" yet: the default movement had already moved the runner in this step, and a
        // second move would carry it twice. The module only places itself.
        Assert.Equal(["start", "place"], module.Calls);
        Assert.Equal(clearsBefore + 1, rig.Collider.ColPointClears);

        rig.Frames();
        // From here the first selection finds the module already running, so it makes the step's
        // move itself and places itself afterwards. The Starts > 0 half of the condition keeps it
        // applicable, as the default movement no longer raises the move count first.
        Assert.Equal(["start", "place", "move", "place"], module.Calls);
    }

    [Fact]
    public void Respawning_ends_the_running_module_even_if_it_refuses_and_leaves_the_runner_at_rest()
    {
        var rig = WithModules(ScriptedModule.Template("stubborn", 1));
        ScriptedModule stubborn = Module(rig, "stubborn");
        stubborn.Applicable = true;
        stubborn.AllowEnd = false;
        stubborn.Vector = new Vec2(3f, 0f);
        rig.Frames();
        Vec3 beforeRespawn = rig.Position;

        // No frame runs after this call, so the end of the module, the zero velocity, the new
        // position and the ground contact must all hold by the time it returns.
        rig.Controller.SpawnAndResetAtPosition(new Vec3(10f, 0f, 0f));

        Assert.Null(rig.Manager!.GetCurrentModule());
        Assert.Equal(1, stubborn.Ends);
        Assert.Equal(beforeRespawn, stubborn.EndedAt); // ended where it was, before the runner was moved
        Assert.Equal(Vec2.zero, rig.Velocity);
        Assert.Equal(new Vec3(10f, 0f, 0f), rig.Position);
        Assert.True(rig.Collider.IsGrounded());
    }

    [Fact]
    public void Lock_lists_lock_and_unlock_by_name_and_report_unknown_names()
    {
        var rig = WithModules(ScriptedModule.Template("Dash", 1), ScriptedModule.Template("Crouch", 1, locked: true));
        ScriptedModule dash = Module(rig, "Dash"), crouch = Module(rig, "Crouch");
        // The module may have been reset during set-up, so only the difference made by the list is
        // checked.
        int resetsBefore = crouch.Resets;

        // The unknown name stands in the middle on purpose: the Crouch entry after it must still
        // be applied.
        rig.Manager!.ApplyAbilityUnlockList(new AbilityUnlockList
        {
            m_List =
            [
                new AbilityUnlockItem { m_AbilityName = "Dash", m_Lock = true },
                new AbilityUnlockItem { m_AbilityName = "Jetpack", m_Lock = false },
                new AbilityUnlockItem { m_AbilityName = "Crouch", m_Lock = false },
            ],
        });

        Assert.True(dash.IsLocked());
        Assert.False(crouch.IsLocked());
        // Unlocking also resets the module, exactly once.
        Assert.Equal(resetsBefore + 1, crouch.Resets);
        // An unknown name is logged as information, not as an error, and the wording follows the
        // entry's m_Lock value of false.
        Assert.Contains("Trying to unlock module with name Jetpack but this ability cannot be found on the character", rig.Log.Infos);
    }

    [Fact]
    public void A_module_that_ends_itself_is_not_picked_again_in_the_same_step_and_ends_only_once()
    {
        var rig = WithModules(ScriptedModule.Template("ladder", 5), ScriptedModule.Template("fall", 1),
            ScriptedModule.Template("locked", 3, locked: true));
        ScriptedModule ladder = Module(rig, "ladder"), fall = Module(rig, "fall"), locked = Module(rig, "locked");
        ladder.Applicable = true;
        fall.Applicable = true;
        // The module ends during its own move, between the two selections of the step.
        ladder.EndsItselfOnMove = true;
        rig.Frames(); // started and moved, then let go of itself; still applicable, but done for this step

        // ladder still applies and has priority 5 against 1, so fall can win only because the
        // second selection passes over a module that has just ended itself.
        Assert.Same(fall, rig.Manager!.GetCurrentModule());
        Assert.False(ladder.GetIsActive());
        // A single "end": the manager must not end the module a second time when it finds that it
        // has let go.
        Assert.Equal(["start", "move", "end"], ladder.Calls);
        Assert.Equal(1, fall.Starts);

        // The next step may choose it again: only its own cool-down keeps it off.
        ladder.Calls.Clear();
        // fall is running when this step begins. ladder outranks it in the first selection, moves
        // and ends itself again, so the same three calls are expected.
        rig.Frames();
        Assert.Equal(["start", "move", "end"], ladder.Calls);
        // Equal to the number of steps since the runtime began, so the locked module was updated
        // as inactive in each one, without a gap.
        Assert.Equal(rig.Runtime.Clock.FixedStepCount, locked.InactiveUpdates); // locked modules recharge too

        // With nothing else to take over, no module runs after it let go.
        fall.Applicable = false;
        rig.Frames();
        Assert.Null(rig.Manager.GetCurrentModule());
    }

    [Fact]
    public void Only_modules_that_could_win_are_asked_whether_they_apply()
    {
        var rig = WithModules(ScriptedModule.Template("strong", 9), ScriptedModule.Template("weak", 1),
            ScriptedModule.Template("equal", 9), ScriptedModule.Template("stronger", 10));
        ScriptedModule strong = Module(rig, "strong"), weak = Module(rig, "weak"), equal = Module(rig, "equal"),
            stronger = Module(rig, "stronger");
        strong.Applicable = true;
        equal.Applicable = true;

        // In each selection strong already applies at priority 9. weak has 1, and equal has 9 in a
        // later slot and would lose the tie, so asking either could not change the result.
        // stronger has 10 and must be asked, even though it never applies here.
        rig.Frames(3);

        Assert.Same(strong, rig.Manager!.GetCurrentModule());
        Assert.Equal(0, weak.ApplicableAsked);
        Assert.Equal(0, equal.ApplicableAsked);
        // Three frames with two selections each: 3 x 2 = 6.
        Assert.Equal(6, stronger.ApplicableAsked); // two selections a step
    }

    [Fact]
    public void A_template_without_a_module_is_reported_and_left_out()
    {
        // The template builds an object but adds no component to it, so there is no module to
        // find.
        var empty = new CodeTemplate("Abilities/Nothing", _ => { });
        var rig = WithModules(empty, ScriptedModule.Template("A", 1));

        // The slot is dropped from the array rather than kept as null, so code that walks the
        // modules needs no null check.
        Assert.Equal(["A"], rig.Manager!.m_AbilityModules.Select(m => m.GetName()));
        Assert.Contains(rig.Log.Errors, e => e.Contains("Abilities/Nothing"));
    }

    [Fact]
    public void Every_start_of_a_module_is_one_ability_event_in_the_run_report()
    {
        var rig = WithModules(ScriptedModule.Template("Dash", 3), ScriptedModule.Template("Crouch", 1));
        ScriptedModule dash = Module(rig, "Dash"), crouch = Module(rig, "Crouch");
        // A local function rather than a stored array, so each call reads the report as it stands
        // at that moment.
        string[] Events() => rig.Runtime.Reports.Events.Where(e => e.Kind == RunEventKind.Ability).Select(e => e.Detail).ToArray();

        crouch.Applicable = true;
        rig.Frames(3);
        // One event after three frames: starts are recorded, not the steps a module runs for.
        Assert.Equal(["Crouch"], Events());

        // Crouch goes on applying throughout. Dash, 3 against 1, pushes it out, and once Dash
        // stops applying Crouch starts anew, which makes a second Crouch event.
        dash.Applicable = true;
        rig.Frames();
        dash.Applicable = false;
        rig.Frames(2);
        Assert.Equal(["Crouch", "Dash", "Crouch"], Events());
    }
}
