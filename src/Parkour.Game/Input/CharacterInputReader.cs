using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>
/// The one source of a runner's stick, jump and crouch. The player's reader polls the on-screen controls
/// every frame; a race bot's reader is written by the trigger volumes along the track.
/// </summary>
// Polls just before the named inputs read it, so a frame's controls reach them in that same frame.
[ExecutionOrder(ExecutionOrders.Input - 1)]
public sealed class CharacterInputReader : Component
{
    /// <summary>A jump request of one bot trigger, blocking a repeat from it until the given physics time.</summary>
    public struct JumpInput
    {
        public int id;
        public float time;

        public JumpInput(int id, float time)
        {
            this.id = id;
            this.time = time;
        }
    }

    // A trigger asks for a jump at most this often while the bot stays in it.
    private const float JumpRepeatBlock = 0.3f;
    // The jump flag is read per frame, so a bot's release must outlast one frame.
    private static readonly WaitForSeconds s_ReleaseBeforeNewJump = new(0.022f);

    public bool started;
    public bool isBot;
    public Vec2 directionInput;
    public bool jump;
    public bool crounch;
    public List<JumpInput> idsJump = new();
    public bool resetJump;
    public bool hasToSetNewJump;

    private float d;

    protected override void Start()
    {
        idsJump = new List<JumpInput>();
        if (isBot) StartCoroutine(JumpRoutine());
    }

    protected override void Update()
    {
        if (isBot) return;
        OnScreenControls controls = Runtime.Controls;
        d = (controls.GetButton(GameControls.Right) ? 1f : 0f) - (controls.GetButton(GameControls.Left) ? 1f : 0f);
        // Up and down for walls, ladders and the dash's aim. Each axis is held to one full deflection (a key
        // feeds both the button and the axis), so a diagonal of keys aims at 45 degrees.
        float x = GameMath.Clamp(controls.GetAxisRaw(GameControls.Horizontal) + d, -1f, 1f);
        float y = GameMath.Clamp(controls.GetAxisRaw(GameControls.Vertical), -1f, 1f);
        directionInput = new Vec2(x, y);
        jump = controls.GetButton(GameControls.Jump);
        crounch = controls.GetButton(GameControls.Crouch);
    }

    // ---- reading ----

    public Vec2 getInput() => started ? directionInput : Vec2.zero;

    // Before the start (and after the finish) the runner takes no jump or crouch either, human or bot.
    public bool getJumpInput() => started && jump;

    public bool getButton(string name) => started && name == GameControls.Crouch && crounch;

    // ---- writing, bots only ----

    public void setDirectionInput(Vec2 dir)
    {
        if (!isBot) return;
        // Bots only ever run and jump along the track.
        directionInput = started ? new Vec2(dir.x, 0f) : Vec2.zero;
    }

    /// <summary>A jump request from the trigger with the given id; delay and duration are not used.</summary>
    public void setJumpInput(float delay, float duration, int id)
    {
        if (!isBot) return;
        float now = Clock.FixedTime;
        foreach (JumpInput entry in idsJump)
            if (entry.id == id && StepTime.IsLater(entry.time, now)) return;
        idsJump.Add(new JumpInput(id, now + JumpRepeatBlock));
        resetJump = true;
    }

    public void removeJumpId(int id)
    {
        if (!isBot) return;
        for (int i = idsJump.Count - 1; i >= 0; i--)
            if (idsJump[i].id == id) idsJump.RemoveAt(i);
    }

    public void setJumpInput(bool b, int id)
    {
        if (!isBot) return;
        jump = b;
    }

    public void setCrouch(bool b)
    {
        if (!isBot) return;
        crounch = b;
    }

    // ---- race start and finish ----

    public void setStarted()
    {
        if (isBot) Invoke(startGame, Runtime.Random.Range(0f, 0.12f)); // a bot's reaction time
        else started = true;
    }

    public void startGame() => started = true;

    public void finishRace()
    {
        float delay = isBot ? Runtime.Random.Range(0.1f, 0.6f) : Runtime.Random.Range(0.1f, 0.3f);
        Invoke(finish, delay);
    }

    /// <summary>Stops the stick, so the runner coasts to a stop after the finish line.</summary>
    public void finish() => started = false;

    // Each accepted request lets go of jump for a moment and then holds it again, which the jump button
    // turns into exactly one new press; between requests jump stays held so the bot's jumps are not cut.
    private IEnumerator JumpRoutine()
    {
        while (true)
        {
            if (resetJump)
            {
                jump = false;
                resetJump = false;
                hasToSetNewJump = true;
                yield return s_ReleaseBeforeNewJump;
            }
            if (hasToSetNewJump)
            {
                jump = true;
                hasToSetNewJump = false;
            }
            yield return null;
        }
    }
}
