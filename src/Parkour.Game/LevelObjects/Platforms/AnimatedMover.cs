using Parkour.Engine.Animation;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Steps its object's animation once per physics step (never per frame), so the animated platform carries runners.</summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class AnimatedMover : Component
{
    public AnimationPlayer? m_Animator;

    protected override void Start()
    {
        m_Animator ??= GetComponent<AnimationPlayer>();
        if (m_Animator != null) m_Animator.m_UpdateMode = AnimationUpdateMode.Manual;
    }

    protected override void FixedUpdate()
    {
        if (m_Animator == null)
        {
            Log.Error("Animator not found on object");
            Enabled = false;
            return;
        }
        m_Animator.m_UpdateMode = AnimationUpdateMode.Manual;
        m_Animator.Step(Clock.FixedDeltaTime);
    }
}
