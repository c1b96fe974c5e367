using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>Race-track volume where a bot jumps: on entering, and again every 0.3 s while it stays.</summary>
public sealed class AI_JumpInput : Component
{
    public int id;
    // Kept for level data; the bot's timing does not depend on them.
    public float minDelay, maxDelay, minActive, maxActive;

    protected override void OnTriggerEnter(Collider other) => BotTrigger.ReaderOf(other)?.setJumpInput(0f, 0f, id);
    protected override void OnTriggerStay(Collider other) => BotTrigger.ReaderOf(other)?.setJumpInput(0f, 0f, id);
    protected override void OnTriggerExit(Collider other) => BotTrigger.ReaderOf(other)?.removeJumpId(id);
}
