/*
 * Keeps a two-point line stretched between this object and the ball by rewriting both ends every
 * frame, since either may move.
 */
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Draws the chain from its own object to the swinging ball.</summary>
public sealed class WreckingBallLine : Component
{
    public LineRenderer? ln;
    public GameObject? ball;

    protected override void Start()
    {
        ln ??= GetComponent<LineRenderer>();
        if (ln == null) return;
        ln.PositionCount = 2;
        ln.SetPosition(0, Transform.Position);
        // Sets the ball's end at once, so the line has both points before the first regular
        // update.
        Update();
    }

    protected override void Update()
    {
        if (ln == null || !ball.IsAlive()) return;
        ln.SetPosition(0, Transform.Position);
        ln.SetPosition(1, ball!.Transform.Position);
    }
}
