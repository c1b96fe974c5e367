using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow;

/// <summary>
/// A star on the course: pulses between two sizes until the human player touches it, then adds one to the
/// attempt's score and disappears. Race bots run through stars without taking them.
/// </summary>
public sealed class ZoomPulseStar : Component
{
    public float minScale;
    public float maxScale;
    public float speed;
    public Vec3 targetScale;
    /// <summary>Raised when the player takes the star, before it goes (its sparkle and sound).</summary>
    public GameEvent onCollected = new();

    private bool m_Collected;

    public static Vec3 setVector(float f) => Vec3.one * f;

    protected override void Start() => targetScale = setVector(minScale);

    protected override void Update()
    {
        Vec3 scale = Vec3.MoveTowards(Transform.LocalScale, targetScale, speed * Clock.DeltaTime);
        Transform.LocalScale = scale;
        if (scale == targetScale)
            targetScale = setVector(scale.x == minScale ? maxScale : minScale);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Collected) return;
        GameObject runner = other.GameObject;
        if (!runner.CompareTag(PlayerLookup.PlayerTag) || PlayerLookup.IsBot(runner)) return;
        GameController? game = GameController.Of(Runtime);
        if (game == null) return;
        game.CurrentScore += 1;
        Runtime.Reports.Raise(RunEventKind.Star, GameObject.Name);
        onCollected.Invoke();
        // Gone from play at once; the object itself goes at the end of the frame, outside the contact pass.
        m_Collected = true;
        Runtime.Destroy(GameObject);
    }
}
