/*
 * Builds a runtime holding one runner on a flat floor and lets a test drive it frame by frame. The
 * constructor wires pad, reader, named inputs, collider and controller together; a test then sets
 * Pad, calls Frames and reads Velocity, Position or Jumps. Input is picked up after the physics
 * step of its frame, so a press or stick change acts one frame later, and tests have to count that
 * extra frame.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.Input;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Control;

/// <summary>
/// A headless runner on the flat test floor: reader, named inputs, grounded controller and (optionally)
/// an ability manager with module templates. One frame of 0.02 s is exactly one physics step.
/// </summary>
internal sealed class RunnerRig
{
    /// <summary>
    /// Tests count frames as physics steps and multiply forces by this value, so it has to equal
    /// the runtime's fixed step.
    /// </summary>
    public const float Step = 0.02f;

    public readonly Runtime Runtime = new();
    public readonly LogCapture Log = new();
    public readonly ScriptedPad Pad = new();
    public readonly GameObject Runner;
    public readonly CharacterInputReader Reader;
    public readonly PlayerInput Input;
    public readonly GroundedCharacterController Controller;
    public readonly FlatFloorCollider Collider;
    public readonly AbilityModuleManager? Manager;
    /// <summary>
    /// Running total since construction; it is not reset between frames, so a test that wants one
    /// stretch must take the difference.
    /// </summary>
    public int Jumps;

    /// <summary>
    /// Passing inputs replaces the whole standard set, and bot then no longer affects the jump
    /// source. With neither modules nor abilityOrder the runner has no ability manager and Manager
    /// stays null.
    /// </summary>
    public RunnerRig(Vec3 start, Action<GroundedCharacterController>? tune = null, IObjectTemplate?[]? modules = null,
        bool bot = false, InputElement[]? inputs = null, IObjectTemplate? abilityOrder = null)
    {
        Runtime.Log.AddSink(Log);
        Runtime.Devices.Add(Pad);
        // Components refer to each other, so they are all added and linked inside one batch. The
        // tune callback runs last in it and therefore overrides the values set above, while still
        // acting before the batch closes.
        using (Runtime.BeginBatch())
        {
            Runner = Runtime.CreateObject("Runner");
            Runner.Tag = "Player";
            Runner.Transform.Position = start;
            Reader = Runner.AddComponent<CharacterInputReader>();
            Reader.started = true;
            Reader.isBot = bot;
            Input = Runner.AddComponent<PlayerInput>();
            Input.m_Inputs = inputs ?? StandardInputs(bot ? ButtonInput.InputSourceType.Axis : ButtonInput.InputSourceType.Button);
            Collider = Runner.AddComponent<FlatFloorCollider>();
            Controller = Runner.AddComponent<GroundedCharacterController>();
            Controller.m_ControlledCollider = Collider;
            // An ability order alone is enough to get a manager, which then has an empty slot
            // array. A null entry in modules becomes a slot without a template.
            if (modules != null || abilityOrder != null)
            {
                Manager = Runner.AddComponent<AbilityModuleManager>();
                Manager.m_AbilitySlots = (modules ?? []).Select(t => new AbilitySlot { m_AbilityModuleTemplate = t }).ToArray();
                Manager.m_AbilityOrder = abilityOrder;
                Controller.m_AbilityManager = Manager;
            }
            Input.m_CharacterController = Controller;
            tune?.Invoke(Controller);
        }
        Controller.OnJump.AddListener(() => Jumps++);
    }

    /// <summary>
    /// The element names are what code looks up, while the axis and button names must match what
    /// the pad supplies, as in Pad.Hold("Jump"). Only the jump source varies: Button for a player,
    /// Axis for a bot.
    /// </summary>
    public static InputElement[] StandardInputs(ButtonInput.InputSourceType jumpSource = ButtonInput.InputSourceType.Button) =>
    [
        new InputElement
        {
            m_Name = "Move", m_InputType = InputElement.InputType.Direction,
            m_HorizontalAxisName = "Horizontal", m_VerticalAxisName = "Vertical", m_DirectionThreshold = 0.6f,
        },
        new InputElement
        {
            m_Name = "Jump", m_InputType = InputElement.InputType.Button,
            m_InputSourceType = jumpSource, m_ButtonName = "Jump",
        },
    ];

    public float Now => Runtime.Clock.FixedTime;
    public Vec2 Velocity => Collider.GetVelocity();
    public Vec3 Position => Runner.Transform.Position;

    /// <summary>Runs frames, by default each exactly one physics step long.</summary>
    public void Frames(int count = 1, float frameSeconds = Step)
    {
        for (int i = 0; i < count; i++)
        {
            // Cleared per frame, not per call, so after several frames it covers only the last
            // one.
            Collider.MovesThisStep = 0;
            Runtime.Frame(frameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds after one; returns how many ran, or fails after a limit.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 500)
    {
        // The condition is first tested after a frame has run, so one that already holds returns
        // 1, not 0.
        for (int i = 1; i <= limit; i++)
        {
            Frames();
            if (condition()) return i;
        }
        // Throwing keeps a test from carrying on with a meaningless frame count.
        throw new Xunit.Sdk.XunitException("condition not reached in " + limit + " frames");
    }

    /// <summary>Holds jump for one frame only: a press, then a release.</summary>
    public void TapJump()
    {
        Pad.Hold("Jump");
        Frames();
        // No frame follows the release, so the caller's next frame is the one that takes the jump
        // step.
        Pad.Release("Jump");
    }
}
