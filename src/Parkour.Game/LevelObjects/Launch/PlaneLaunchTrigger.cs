using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;

namespace Parkour.Game.LevelObjects;

/// <summary>Flies the human's runner along an arc to a goal (another play plane, say) over a set time, its own movement frozen.</summary>
public sealed class PlaneLaunchTrigger : Component
{
    public Transform? m_Goal;
    public float m_Duration;
    public float m_LaunchHeight;
    public bool m_ResetVelocityAfterLaunch;
    public CharacterControllerBase? m_Character;
    public float m_StartTime;
    public bool m_IsLaunching;
    public Vec3 m_CharacterStartPosition;

    protected override void Start() => m_Character = HumanRunner.Resolve(Runtime, m_Character);

    protected override void OnTriggerEnter(Collider other)
    {
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        if (HumanRunner.Is(other.GameObject, m_Character)) StartLaunch();
    }

    public void StartLaunch()
    {
        if (m_Goal == null)
        {
            Log.Error("Goal of PlaneLaunchTrigger is not assigned. Can't launch");
            return;
        }
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        if (m_Character == null) return;
        m_IsLaunching = true;
        m_StartTime = Clock.FrameTime;
        m_Character.LockMovement(true);
        m_CharacterStartPosition = m_Character.Transform.Position;
        Runtime.Reports.Raise(RunEventKind.Launch, Name);
    }

    protected override void Update()
    {
        if (!m_IsLaunching) return;
        if (!m_Character.IsAlive() || m_Goal == null)
        {
            m_IsLaunching = false;
            return;
        }
        float elapsed = Clock.FrameTime - m_StartTime;
        if (elapsed >= m_Duration)
        {
            EndLaunch();
            return;
        }
        m_Character!.SetPosition(ArcPoint(elapsed / m_Duration));
        m_Character.LockMovement(true);
    }

    /// <summary>Where the flight is at a fraction of its time: the straight line raised by a sine bump.</summary>
    public Vec3 ArcPoint(float t)
        => Vec3.Lerp(m_CharacterStartPosition, m_Goal!.Position, t) + Vec3.up * (MathF.Sin(t * MathF.PI) * m_LaunchHeight);

    public void EndLaunch()
    {
        m_IsLaunching = false;
        if (!m_Character.IsAlive()) return;
        // Land exactly on the goal, whatever the frame rate left of the last step.
        if (m_Goal != null) m_Character!.SetPosition(m_Goal.Position);
        m_Character!.GetCollider()?.ClearColPoints();
        m_Character.LockMovement(false);
        if (m_ResetVelocityAfterLaunch) m_Character.GetCollider()?.ClearMotion();
    }
}
