using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Presentation;

/// <summary>
/// Keeps a runner's flat figure on its capsule: as tall as the capsule (crouching and sliding shrink it, the
/// feet stay on the ground) and facing the way the runner last moved.
/// </summary>
public sealed class CapsuleFigure : Component
{
    // Slower than this sideways and the figure keeps facing where it faced.
    private const float TurningSpeed = 0.5f;

    public ControlledCapsuleCollider? m_Collider;
    public SpriteRenderer? m_Sprite;

    protected override void Awake()
    {
        m_Collider ??= GetComponentInParent<ControlledCapsuleCollider>();
        m_Sprite ??= GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (m_Collider == null) return;
        float radius = m_Collider.GetRadius();
        float standing = m_Collider.GetDefaultLength() + 2f * radius;
        float height = m_Collider.GetLength() + 2f * radius;
        // The figure is centred on the capsule, so scaling its height keeps its feet on the capsule's bottom.
        Transform.LocalScale = new Vec3(1f, standing > 0f ? height / standing : 1f, 1f);
        float vx = m_Collider.GetVelocity().x;
        if (m_Sprite != null && MathF.Abs(vx) > TurningSpeed) m_Sprite.FlipX = vx < 0f;
    }
}
