using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Input;

namespace Parkour.Game.Control;

/// <summary>
/// One movement ability of a character: a name, a priority and the steps the manager calls. The highest
/// priority applicable, unlocked module drives the character; a running module may refuse to be stopped.
/// </summary>
public abstract class AbilityModule : Component
{
    public int m_Priority;
    public string m_ModuleName = "";
    public bool m_IsActive;
    public bool m_IsLocked;
    public CharacterControllerBase? m_CharacterControllerBase;
    public ControlledCollider? m_ControlledColliderBase;

    // ---- the steps a module overrides, in the order the manager knows them ----

    public virtual void InitModule(CharacterControllerBase? a_CharacterControllerBase)
    {
        if (a_CharacterControllerBase == null)
        {
            Log.Error("Character controller not found for " + m_ModuleName + "!");
            return;
        }
        m_CharacterControllerBase = a_CharacterControllerBase;
        m_ControlledColliderBase = a_CharacterControllerBase.GetCollider();
        ResetState();
    }

    /// <summary>Clears per-use state; overrides call this first.</summary>
    public virtual void ResetState() => m_IsActive = false;

    public virtual void StartModuleImpl() { }
    public virtual void EndModuleImpl() { }

    /// <summary>The running module's movement for one physics step.</summary>
    public virtual void FixedUpdateModule() { }

    /// <summary>Every step while not running: recharging, timers.</summary>
    public virtual void InactiveUpdateModule() { }

    /// <summary>Registers the contact point by which moving platforms carry the character.</summary>
    public virtual void PlaceMovingColPoint() { }

    public virtual bool IsApplicable() => false;
    public virtual bool CanEnd() => true;
    public virtual string GetSpriteState() => m_ModuleName;

    // ---- fixed behaviour ----

    public string GetName() => m_ModuleName;
    public int GetPriority() => m_Priority;
    public bool GetIsActive() => m_IsActive;
    public bool IsLocked() => m_IsLocked;

    /// <summary>Locking does not stop a running module by itself; unlocking starts the module afresh.</summary>
    public void SetLocked(bool a_Locked)
    {
        m_IsLocked = a_Locked;
        if (!a_Locked) ResetState();
    }

    // These do not tell the manager: a module that ends itself stays current until a selection moves on.
    public void StartModule()
    {
        m_IsActive = true;
        StartModuleImpl();
    }

    public void EndModule()
    {
        m_IsActive = false;
        EndModuleImpl();
    }

    public bool DoesInputExist(string a_Name)
    {
        PlayerInput? input = m_CharacterControllerBase?.GetPlayerInput();
        return input != null && input.DoesInputExist(a_Name);
    }

    /// <summary>
    /// The named button when the character has that input, else null (as <see cref="DoesInputExist"/> says, without a
    /// log); one search where asking both would take two.
    /// </summary>
    public ButtonInput? GetButtonInputIfAny(string a_Name)
    {
        PlayerInput? input = m_CharacterControllerBase?.GetPlayerInput();
        return input?.FindInput(a_Name) is { } element ? input.ButtonOf(element, a_Name) : null;
    }

    public ButtonInput? GetButtonInput(string a_Name) => GetPlayerInput()?.GetButton(a_Name);

    public DirectionInput? GetDirInput(string a_Name) => GetPlayerInput()?.GetDirectionInput(a_Name);

    private PlayerInput? GetPlayerInput()
    {
        if (m_CharacterControllerBase == null)
        {
            Log.Error("Character controller not found for " + m_ModuleName + "!");
            return null;
        }
        PlayerInput? input = m_CharacterControllerBase.GetPlayerInput();
        if (input == null) Log.Error("Player input not found for " + m_ModuleName + "!");
        return input;
    }
}
