namespace Parkour.Engine;

/// <summary>A half-line: where it starts and the way it points.</summary>
public record struct Ray(Vec3 origin, Vec3 direction);
