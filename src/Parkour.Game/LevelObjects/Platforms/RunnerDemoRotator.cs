using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>A rotator that turns back to the rotation it had when enabled when the level starts.</summary>
public class RunnerDemoRotator : Rotator
{
    public Quat m_StartRotation = Quat.identity;
    private LevelStartHook m_LevelStart;

    protected override void OnEnable()
    {
        m_StartRotation = Transform.Rotation;
        m_LevelStart.Subscribe(Runtime, ResetStart);
    }

    protected override void OnDisable() => m_LevelStart.Unsubscribe();

    public void ResetStart() => Transform.Rotation = m_StartRotation;
}
