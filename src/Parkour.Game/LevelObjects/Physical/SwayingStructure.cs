using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>One orientation a swinging part visits: where to, how fast, and how long to pause there.</summary>
public sealed class SwayingStructure
{
    public Vec3 euler;
    public float timeToWait;
    public float Speed;
    public bool canRotate;
}

/// <summary>Marks a platform that sways; it has no behaviour of its own.</summary>
public sealed class SwayingPlatform : Component { }
