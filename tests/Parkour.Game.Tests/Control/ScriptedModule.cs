using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.Tests.Control;

/// <summary>An ability whose wishes a test sets directly, recording every call the manager makes.</summary>
internal sealed class ScriptedModule : GroundedControllerAbilityModule
{
    public bool Applicable;
    public Func<bool>? ApplicableWhen;
    public bool AllowEnd = true;
    public int Starts, Ends, Moves, InactiveUpdates, Placements, Resets, ApplicableAsked;
    public readonly List<string> Calls = new();

    public override void ResetState()
    {
        base.ResetState();
        Resets++;
    }

    public override void StartModuleImpl() { Starts++; Calls.Add("start"); }
    /// <summary>Where the runner stood when the module last ended.</summary>
    public Vec3 EndedAt;

    public override void EndModuleImpl() { Ends++; Calls.Add("end"); EndedAt = Transform.Position; }

    /// <summary>The velocity the module hands to the collider while it runs.</summary>
    public Vec2 Vector;

    /// <summary>Ends itself in its movement step, as the climbing abilities do when let go.</summary>
    public bool EndsItselfOnMove;

    public override void FixedUpdateModule()
    {
        Moves++;
        Calls.Add("move");
        m_ControlledColliderBase?.UpdateWithVelocity(Vector);
        if (EndsItselfOnMove) EndModule();
    }

    public override void InactiveUpdateModule() => InactiveUpdates++;
    public override void PlaceMovingColPoint() { Placements++; Calls.Add("place"); }

    public override bool IsApplicable()
    {
        ApplicableAsked++;
        return ApplicableWhen?.Invoke() ?? Applicable;
    }

    public override bool CanEnd() => AllowEnd;

    public static CodeTemplate Template(string name, int priority, bool locked = false)
        => new("Abilities/" + name, root =>
        {
            var m = root.AddComponent<ScriptedModule>();
            m.m_ModuleName = name;
            m.m_Priority = priority;
            m.m_IsLocked = locked;
        });
}
