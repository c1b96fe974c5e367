using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Fires arrows from its own position every shot delay, or only when told to (<see cref="Shot"/>).</summary>
public sealed class FiringGun : Component
{
    public bool canShot;
    public bool shotByTrigger;
    public float ShotDelay;
    public float startTime;
    public IObjectTemplate? bullet;
    public Transform? cannonPosition;
    public Vec3 direction;
    public Vec3 bulletRotation;
    public float _timeCanShot;
    /// <summary>Raised for every arrow fired.</summary>
    public readonly GameEvent OnShot = new();

    // Spent arrows, kept for the next shots: a gun that fires all level long builds only its first few.
    private readonly Stack<Arrow> m_Spare = new();

    internal void TakeBack(Arrow a_Arrow) => m_Spare.Push(a_Arrow);

    protected override void Update()
    {
        if (Clock.FrameTime < startTime || !canShot) return;
        if (Clock.FrameTime > _timeCanShot && !shotByTrigger) Shot();
    }

    public void Shot()
    {
        if (bullet == null) return;
        Quat rotation = Quat.Euler(bulletRotation);
        _timeCanShot = Clock.FrameTime + ShotDelay;
        OnShot.Invoke();
        while (m_Spare.Count > 0)
        {
            Arrow kept = m_Spare.Pop();
            if (!kept.IsAlive()) continue;
            kept.Transform.SetPositionAndRotation(Transform.Position, rotation);
            kept.GameObject.SetActive(true);
            kept.Relaunch(direction);
            return;
        }
        GameObject copy = Runtime.Instantiate(bullet, Transform.Position, rotation);
        if (copy.GetComponent<Arrow>() is { } arrow)
        {
            arrow.velocity = direction;
            arrow.m_Gun = this;
        }
        copy.Transform.Rotation = rotation;
    }
}
