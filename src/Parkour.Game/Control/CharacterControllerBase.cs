using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Input;

namespace Parkour.Game.Control;

/// <summary>
/// Owns one character's movement. Each physics step it refreshes the collider's contact context, does the
/// concrete controller's bookkeeping, lets the ability manager pick a module and runs that module or the
/// default movement; whichever runs hands one velocity to the collider.
/// </summary>
// Controllers move before the moving level objects, which move before the solver carries the runner.
[ExecutionOrder(ExecutionOrders.Controller)]
public abstract class CharacterControllerBase : Component, IInputDrivenController
{
    public CharacterInputReader? inputReader;

    CharacterInputReader? IInputDrivenController.InputReader => inputReader;

    public DirectionInput? m_MovementInput;
    public PlayerInput? m_PlayerInput;
    public bool m_MovementIsLocked;
    public ControlledCollider? m_ControlledCollider;
    public AbilityModuleManager? m_AbilityManager;

    protected override void Awake()
    {
        if (m_ControlledCollider == null)
        {
            Log.Error("Controlled collider not set up");
            Log.Error($"{GameObject.PlaceOf(this, nameof(m_ControlledCollider))}: not set; name the object with the runner's ControlledCapsuleCollider");
            return;
        }
        m_AbilityManager?.InitAllModules(this);
    }

    protected override void FixedUpdate()
    {
        ControlledCollider? collider = m_ControlledCollider;
        if (!collider.IsAlive() || m_MovementIsLocked) return;

        collider!.UpdateContextInfo();
        UpdateController();

        AbilityModuleManager? manager = m_AbilityManager;
        if (!manager.IsAlive())
        {
            DefaultUpdateMovement();
            return;
        }
        manager!.UpdateBestApplicableModule();
        manager.UpdateInactiveModules();
        if (manager.IsAbilityModuleRunning()) manager.FixedUpdateCurrentModule();
        else DefaultUpdateMovement();
        manager.PostFixedUpdateModuleSelection();
    }

    // ---- the concrete controller's slots ----

    /// <summary>Per-step bookkeeping before the modules are chosen.</summary>
    public virtual void UpdateController() { }

    /// <summary>Movement for a step in which no ability module runs.</summary>
    public virtual void DefaultUpdateMovement() { }

    public virtual void SetPlayerInput(PlayerInput a_PlayerInput)
    {
        m_PlayerInput = a_PlayerInput;
        DirectionInput? move = a_PlayerInput.GetDirectionInput(GameControls.Move);
        if (move == null)
        {
            Log.Error("Move input not set up in character input");
            return;
        }
        m_MovementInput = move;
    }

    /// <summary>The animation state while no module runs.</summary>
    public virtual string GetCurrentSpriteStateForDefault() => "";

    // ---- what the rest of the game uses ----

    public ControlledCollider? GetCollider() => m_ControlledCollider;
    public AbilityModuleManager? GetAbilityModuleManager() => m_AbilityManager;
    public PlayerInput? GetPlayerInput() => m_PlayerInput;

    public void SetPosition(Vec3 a_Position)
    {
        if (m_ControlledCollider == null) return;
        m_ControlledCollider.SetPosition(a_Position);
        m_ControlledCollider.UpdateContextInfo();
    }

    public void SetRotation(Quat a_Rotation)
    {
        if (m_ControlledCollider == null) return;
        m_ControlledCollider.SetRotation(a_Rotation);
        m_ControlledCollider.UpdateContextInfo();
    }

    public void LockMovement(bool a_Lock) => m_MovementIsLocked = a_Lock;
    public bool IsMovementLocked() => m_MovementIsLocked;

    /// <summary>Level start and respawn: ends the running ability and puts the character at rest at the position.</summary>
    public void SpawnAndResetAtPosition(Vec3 a_Position)
    {
        m_AbilityManager?.ForceExitModules();
        if (m_ControlledCollider == null) return;
        m_ControlledCollider.ClearMotion();
        m_ControlledCollider.SetPosition(a_Position);
        m_ControlledCollider.UpdateContextInfo();
        m_ControlledCollider.ClearColPoints();
    }

    /// <summary>The "Move" stick limited to length 1, or nothing when the runner has no "Move" input.</summary>
    public Vec2 GetInputMovement() => m_MovementInput?.m_ClampedInput ?? Vec2.zero;

    /// <summary>
    /// The stick's horizontal deflection alone, limited to 1: walking, braking and jumping read only this, so
    /// holding up or down (for a wall, a ladder or the dash's aim) never slows the run.
    /// </summary>
    public Vec2 GetHorizontalInputMovement()
        => m_MovementInput == null ? Vec2.zero : new Vec2(GameMath.Clamp(m_MovementInput.m_RawInput.x, -1f, 1f), 0f);

    public string GetCurrentSpriteState()
    {
        AbilityModule? module = m_AbilityManager?.GetCurrentModule();
        return module != null ? module.GetSpriteState() : GetCurrentSpriteStateForDefault();
    }
}
