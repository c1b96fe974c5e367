using Parkour.Engine.Numerics;

namespace Parkour.Engine.Physics;

/// <summary>A half-line: where it starts and the way it points.</summary>
public record struct Ray(Vec3 origin, Vec3 direction);
