namespace Parkour.Game.LevelObjects;

/// <summary>A balancer that goes back to its start time when the level starts.</summary>
public class RunnerDemoBalancer : Balancer
{
    public float m_StartTime;
    private LevelStartHook m_LevelStart;

    protected override void OnEnable()
    {
        m_Time = m_StartTime;
        m_LevelStart.Subscribe(Runtime, ResetStart);
    }

    protected override void OnDisable() => m_LevelStart.Unsubscribe();

    public void ResetStart() => m_Time = m_StartTime;
}
