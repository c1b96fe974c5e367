using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.Presentation;

/// <summary>
/// The runner's visual pivot: when the runner is made it builds the body of its look (a template) under
/// itself and hands the body's animator the runner's controller and capsule. A skin is this one template.
/// </summary>
public sealed class BodySlot : Component, IWornBody
{
    public IObjectTemplate? m_Body;
    /// <summary>Where the body stands under the pivot: at the capsule's foot.</summary>
    public Vec3 m_Offset = new(0f, -1f, 0f);
    public CharacterControllerBase? m_CharacterController;
    public ControlledCapsuleCollider? m_CapsuleCollider;
    /// <summary>How far behind its capsule the body is drawn (into the screen).</summary>
    public float m_DepthOffset;

    public GameObject? Body { get; private set; }
    public IObjectTemplate? BodyTemplate => m_Body;
    public Vec3 BodyOffset => m_Offset;

    protected override void Awake()
    {
        if (m_Body == null)
        {
            Log.Error($"Body slot on '{Transform.Root.Name}' has no body");
            return;
        }
        Body = Runtime.Instantiate(m_Body, Transform.TransformPoint(m_Offset), Transform.Rotation, Transform);
        if (Body == null) return;
        Body.Name = "Body";
        SpriteAnimator? animator = Body.GetComponent<SpriteAnimator>();
        if (animator == null) return;
        animator.m_SpriteTransformHook = Transform;
        animator.m_CharacterController = m_CharacterController;
        animator.m_CapsuleCollider = m_CapsuleCollider;
        animator.m_DepthOffset = m_DepthOffset;
    }
}
