using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>
/// Sits by a hammer and drives the bots' direction trigger in front of it from the hammer's animation
/// events: bots wait while the hammer is down and run on when it lifts. With a <see cref="goWindow"/> the
/// way closes again that long after the lift, so a bot arriving late waits for the next lift instead of
/// running under the falling head.
/// </summary>
public sealed class AI_Hammer : Component
{
    public float direction;
    public AI_InputDirection? dir;
    public bool move;
    /// <summary>Seconds after a lift that bots may still set off; 0 keeps the way open until the strike.</summary>
    public float goWindow;

    private Action? m_Close;

    // Read before the first frame: a hammer may lift before this component has started.
    protected override void Awake() => direction = Transform.LocalScale.x;

    public void Move()
    {
        move = true;
        if (dir != null) dir.desiredInput = new Vec2(direction, 0f);
        if (goWindow > 0f) Invoke(m_Close ??= Stop, goWindow);
    }

    public void Stop()
    {
        move = false;
        if (dir != null) dir.desiredInput = Vec2.zero;
    }
}
