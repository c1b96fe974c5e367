using Parkour.Engine;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// The translucent figure of the level's best run. It has no collider and no tag, so triggers, stars and bots
/// never see it; the level timer sets its pose every step, and it leaves once its run has finished.
/// </summary>
public sealed class GhostRunner : Component
{
    /// <summary>How much of the runner's look shows through.</summary>
    public float alpha = 0.4f;

    /// <summary>Drawn a little behind the runner, so the two never fight over the same depth.</summary>
    public float depthOffset = 0.4f;

    public SpriteRenderer? look;

    /// <summary>The pose last shown.</summary>
    public GhostPose Pose { get; private set; }

    /// <summary>Takes the runner's own look, see-through.</summary>
    public void Dress(GameObject runner)
    {
        if (look == null) return;
        SpriteRenderer? own = runner.GetComponentInChildren<SpriteRenderer>();
        if (own == null) return;
        look.Sprite = own.Sprite;
        look.Size = own.Size;
        look.Offset = own.Offset;
        Color c = own.Color;
        look.Color = new Color(c.r, c.g, c.b, alpha);
    }

    public void Show(GhostRecording run, int step)
    {
        if (step > run.Count)
        {
            GameObject.SetActive(false);
            return;
        }
        Pose = run.PoseAt(step);
        Transform.Position = Pose.Position + new Vec3(0f, 0f, depthOffset);
        if (look != null) look.FlipX = Pose.FacingLeft;
    }
}
