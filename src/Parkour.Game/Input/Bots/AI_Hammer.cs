using Parkour.Engine;

namespace Parkour.Game.Input;

/// <summary>
/// Sits by a hammer and drives the bots' direction trigger in front of it from the hammer's animation
/// events: bots wait while the hammer is down and run on when it lifts.
/// </summary>
public sealed class AI_Hammer : Component
{
    public float direction;
    public AI_InputDirection? dir;
    public bool move;

    protected override void Start() => direction = Transform.LocalScale.x;

    public void Move()
    {
        move = true;
        if (dir != null) dir.desiredInput = new Vec2(direction, 0f);
    }

    public void Stop()
    {
        move = false;
        if (dir != null) dir.desiredInput = Vec2.zero;
    }
}
