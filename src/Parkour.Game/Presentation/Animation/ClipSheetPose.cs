using Parkour.Engine.Animation;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>Shows one clip on a body of the clip sheet: started at a given time, played on or held still.</summary>
public sealed class ClipSheetPose : Component
{
    public string m_Clip = "Idle";
    public float m_Time;
    public bool m_Hold;

    protected override void Start()
    {
        AnimationPlayer? player = GetComponent<AnimationPlayer>();
        if (player == null || !player.Play(m_Clip))
        {
            Log.Error($"Clip sheet: no clip '{m_Clip}' on '{Name}'");
            return;
        }
        player.m_BlendTime = 0f;
        player.SetTime(m_Time);
        if (m_Hold) player.Stop();
    }
}
