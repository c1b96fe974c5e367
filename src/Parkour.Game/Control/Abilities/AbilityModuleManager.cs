using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Game.Control;

/// <summary>
/// Creates a character's abilities under its "Modules" child and decides, twice per physics step, which
/// one drives the character: the unlocked applicable module of highest priority, the earlier slot on ties,
/// unless the running one refuses to end.
/// </summary>
public sealed class AbilityModuleManager : Component
{
    /// <summary>The shared list of abilities (a template holding an <see cref="AbilityOrder"/>); without one, <see cref="m_AbilitySlots"/>.</summary>
    public IObjectTemplate? m_AbilityOrder;
    public AbilitySlot[] m_AbilitySlots = [];
    public GameObject? m_ModuleParent;
    public AbilityModule[] m_AbilityModules = [];
    public AbilityModule? m_CurrentlyUsedModule;
    public CharacterControllerBase? m_CharacterController;

    public void InitAllModules(CharacterControllerBase a_CharacterController)
    {
        m_CharacterController = a_CharacterController;
        AbilitySlot[] slots = m_AbilitySlots ?? [];
        string place = $"{GameObject.Name} ({nameof(AbilityModuleManager)})";
        bool ordered = false;
        if (m_AbilityOrder != null)
        {
            m_ModuleParent = Runtime.Instantiate(m_AbilityOrder, Transform.Position, Transform.Rotation, Transform);
            m_ModuleParent.Name = "Modules";
            AbilityOrder? order = m_ModuleParent.GetComponent<AbilityOrder>();
            place = $"content/templates/{m_AbilityOrder.Path}.json: {nameof(AbilityOrder)}";
            if (order == null) Log.Error($"{place}: the ability order template carries no {nameof(AbilityOrder)}");
            else
            {
                slots = order.m_AbilitySlots ?? [];
                ordered = true;
            }
        }
        else
        {
            m_ModuleParent = Runtime.CreateObject("Modules", Transform);
        }
        foreach (string problem in AbilityOrder.Problems(slots, place, a_PriorityRequired: ordered)) Log.Error(problem);

        var modules = new List<AbilityModule>(slots.Length);
        Transform parent = m_ModuleParent.Transform;
        string slotsPlace = ordered ? $"{place}.m_AbilitySlots" : GameObject.PlaceOf(this, nameof(m_AbilitySlots));
        for (int i = 0; i < slots.Length; i++)
        {
            AbilitySlot? slot = slots[i];
            IObjectTemplate? template = slot?.m_AbilityModuleTemplate;
            if (template == null) continue;
            GameObject copy = Runtime.Instantiate(template, parent.Position, parent.Rotation, parent);
            AbilityModule? module = copy.GetComponent<AbilityModule>();
            if (module == null)
            {
                Log.Error("Ability template " + template.Path + " carries no ability module");
                Log.Error($"{ContentTemplate.FileOf(template)}: no component on its root derives from AbilityModule "
                    + $"(used at {slotsPlace}[{i}])");
                Runtime.DestroyImmediate(copy);
                continue;
            }
            if (slot!.m_Priority != AbilitySlot.TemplatePriority) module.m_Priority = slot.m_Priority;
            module.InitModule(a_CharacterController);
            modules.Add(module);
        }
        // The array order is the slot order and breaks ties in the selection.
        m_AbilityModules = modules.ToArray();
    }

    public AbilityModule? GetCurrentModule() => m_CurrentlyUsedModule;
    public bool IsAbilityModuleRunning() => m_CurrentlyUsedModule != null;

    public AbilityModule? GetModuleWithName(string a_Name)
    {
        foreach (AbilityModule module in m_AbilityModules)
            if (module.m_ModuleName == a_Name) return module;
        return null;
    }

    // ---- the per-step machinery, called by the controller ----

    public void UpdateBestApplicableModule() => UpdateBestApplicableModule(null);

    private void UpdateBestApplicableModule(AbilityModule? a_Excluded)
    {
        AbilityModule? running = m_CurrentlyUsedModule;
        if (running != null && (!running.IsApplicable() || running.IsLocked()) && running.CanEnd())
        {
            running.m_IsActive = false;
            running.EndModuleImpl();
            m_CurrentlyUsedModule = null;
        }

        AbilityModule? best = GetBestApplicableModule(a_Excluded);
        running = m_CurrentlyUsedModule;
        // A running module that refuses to end keeps control, applicable or not.
        if (running == null || best == running || running.CanEnd()) SetNewModule(best);
    }

    /// <summary>
    /// Only modules that could beat the best so far are asked whether they apply, so ties go to the earlier
    /// slot and applicability side effects happen only when asked.
    /// </summary>
    public AbilityModule? GetBestApplicableModule() => GetBestApplicableModule(null);

    private AbilityModule? GetBestApplicableModule(AbilityModule? a_Excluded)
    {
        AbilityModule? best = null;
        int bestPriority = int.MinValue;
        foreach (AbilityModule module in m_AbilityModules)
        {
            if (module.m_Priority <= bestPriority || module.m_IsLocked || module == a_Excluded) continue;
            if (!module.IsApplicable()) continue;
            best = module;
            bestPriority = module.m_Priority;
        }
        return best;
    }

    public void SetNewModule(AbilityModule? a_Module)
    {
        AbilityModule? running = m_CurrentlyUsedModule;
        if (a_Module == running) return;
        if (running != null)
        {
            running.m_IsActive = false;
            running.EndModuleImpl();
        }
        if (a_Module != null)
        {
            a_Module.m_IsActive = true;
            a_Module.StartModuleImpl();
            // Scripted runs prove with these which abilities a level really asks for.
            Runtime.Reports.Raise(RunEventKind.Ability, a_Module.m_ModuleName);
        }
        m_CurrentlyUsedModule = a_Module;
    }

    public void UpdateInactiveModules()
    {
        foreach (AbilityModule module in m_AbilityModules)
            if (!module.m_IsActive) module.InactiveUpdateModule();
    }

    public void FixedUpdateCurrentModule()
    {
        AbilityModule? running = m_CurrentlyUsedModule;
        if (running == null) return;
        running.FixedUpdateModule();
        // One that has just let go holds on to nothing.
        if (running.m_IsActive) running.PlaceMovingColPoint();
    }

    /// <summary>Selection after the move: a module started here holds on at once and moves from the next step.</summary>
    public void PostFixedUpdateModuleSelection()
    {
        AbilityModule? before = m_CurrentlyUsedModule;
        // A module that let go in its own movement step (a jump off a ladder) is done for this step: picked again
        // at once, it would carry on with its own jump-off overwritten.
        AbilityModule? selfEnded = before != null && !before.m_IsActive ? before : null;
        if (selfEnded != null) m_CurrentlyUsedModule = null;
        UpdateBestApplicableModule(selfEnded);
        AbilityModule? after = m_CurrentlyUsedModule;
        if (after == null || after == before) return;
        m_CharacterController?.GetCollider()?.ClearColPoints();
        after.PlaceMovingColPoint();
    }

    /// <summary>Ends the running module whatever its wishes; used when the character respawns.</summary>
    public void ForceExitModules()
    {
        AbilityModule? running = m_CurrentlyUsedModule;
        if (running == null) return;
        running.m_IsActive = false;
        running.EndModuleImpl();
        m_CurrentlyUsedModule = null;
    }

    public void ApplyAbilityUnlockList(AbilityUnlockList a_List)
    {
        foreach (AbilityUnlockItem item in a_List.m_List)
        {
            AbilityModule? module = GetModuleWithName(item.m_AbilityName);
            if (module == null)
            {
                Log.Info("Trying to unlock module with name " + item.m_AbilityName + " but this ability cannot be found on the character");
                continue;
            }
            module.m_IsLocked = item.m_Lock;
            if (!item.m_Lock) module.ResetState();
        }
    }
}
