using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// The translucent figure of the level's best run. It has no collider and no tag, so triggers, stars and bots
/// never see it; the level timer sets its pose every step, and it leaves once its run has finished.
/// </summary>
public sealed class GhostRunner : Component
{
    public const string BodyName = "Body";

    /// <summary>How much of the runner's look shows through.</summary>
    public float alpha = 0.4f;

    /// <summary>Drawn a little behind the runner, so the two never fight over the same depth.</summary>
    public float depthOffset = 0.4f;

    /// <summary>The flat figure shown when the runner has no jointed body; its object is the body's pivot.</summary>
    public SpriteRenderer? look;

    /// <summary>The pose last shown.</summary>
    public GhostPose Pose { get; private set; }

    /// <summary>The runner's own jointed body, worn see-through, once dressed.</summary>
    public GameObject? Body { get; private set; }

    // The body's own animator only picks the clip for a state: with no controller to follow, it never runs.
    private IBodyClips? m_BodyClips;

    /// <summary>Takes the runner's own look, see-through: its jointed body when it has one, else its sprite.</summary>
    public void Dress(GameObject runner)
    {
        if (Body != null) return;
        IWornBody? slot = runner.GetComponentInChildren<IWornBody>();
        if (slot?.BodyTemplate != null && look != null && WearBody(slot)) return;
        if (look == null) return;
        SpriteRenderer? own = runner.GetComponentInChildren<SpriteRenderer>();
        if (own == null) return;
        look.Sprite = own.Sprite;
        look.Size = own.Size;
        look.Offset = own.Offset;
        Color c = own.Color;
        look.Color = new Color(c.r, c.g, c.b, alpha);
    }

    private bool WearBody(IWornBody slot)
    {
        Transform pivot = look!.Transform;
        // The body stands where the runner's does: the slot's offset from the capsule's centre.
        pivot.LocalPosition = slot.BodyOffset;
        GameObject body = Runtime.Instantiate(slot.BodyTemplate!, pivot.Position, pivot.Rotation, pivot);
        body.Name = BodyName;
        m_BodyClips = body.GetComponent<IBodyClips>();
        if (m_BodyClips != null) m_BodyClips.Enabled = false;
        foreach (ShapeRenderer shape in body.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
            shape.Color = SeeThrough(shape.Color);
        foreach (SpriteRenderer sprite in body.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            sprite.Color = SeeThrough(sprite.Color);
        look.Enabled = false;
        Body = body;
        ShowPose();
        return true;
    }

    private Color SeeThrough(Color c) => new(c.r, c.g, c.b, alpha);

    public void Show(GhostRecording run, int step)
    {
        if (step > run.Count)
        {
            GameObject.SetActive(false);
            return;
        }
        Pose = run.PoseAt(step);
        Transform.Position = Pose.Position + new Vec3(0f, 0f, depthOffset);
        ShowPose();
    }

    private void ShowPose()
    {
        if (look == null) return;
        if (Body == null)
        {
            look.FlipX = Pose.FacingLeft;
            return;
        }
        Vec3 s = look.Transform.LocalScale;
        float facing = Pose.FacingLeft ? -1f : 1f;
        if (s.x != facing) look.Transform.LocalScale = new Vec3(facing, s.y, s.z);
        if (Pose.State != null) m_BodyClips?.StartAnimation(Pose.State);
    }
}
