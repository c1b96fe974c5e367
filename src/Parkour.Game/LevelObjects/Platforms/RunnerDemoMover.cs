using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>A mover that goes back to its start time when the level starts.</summary>
public class RunnerDemoMover : Mover
{
    public float m_StartTime;
    private LevelStartHook m_LevelStart;

    protected override void OnEnable()
    {
        m_Time = m_StartTime;
        m_StartPosition = Transform.Position;
        m_LevelStart.Subscribe(Runtime, ResetStart);
    }

    protected override void OnDisable() => m_LevelStart.Unsubscribe();

    public void ResetStart() => m_Time = m_StartTime;
}
