using Parkour.Engine;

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

    protected override void Update()
    {
        if (Clock.FrameTime < startTime || !canShot) return;
        if (Clock.FrameTime > _timeCanShot && !shotByTrigger) Shot();
    }

    public void Shot()
    {
        if (bullet == null) return;
        Quat rotation = Quat.Euler(bulletRotation);
        GameObject copy = Runtime.Instantiate(bullet, Transform.Position, rotation);
        if (copy.GetComponent<Arrow>() is { } arrow) arrow.velocity = direction;
        copy.Transform.Rotation = rotation;
        _timeCanShot = Clock.FrameTime + ShotDelay;
    }
}
