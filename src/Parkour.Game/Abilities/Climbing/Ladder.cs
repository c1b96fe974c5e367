using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Abilities;

/// <summary>
/// A straight climbable segment centred on the object, along its up axis. The runner's ladder ability finds it
/// through a trigger on the "Ladder" layer; the ladder itself holds no state.
/// </summary>
public sealed class Ladder : Component, IClimbable
{
    public float m_Height;
    public bool m_ScaleToLocalScale = true;

    public float GetHeight() => m_Height * (m_ScaleToLocalScale ? Transform.LocalScale.y : 1f);

    public Vec3 GetUpDirection() => Transform.Up;
    public Vec3 GetLowestPoint() => Transform.Position - Transform.Up * (GetHeight() * 0.5f);
    public Vec3 GetHighestPoint() => Transform.Position + Transform.Up * (GetHeight() * 0.5f);

    public bool HasExceededUpperBound(Vec3 a_Position) => Along(a_Position) >= GetHeight();
    public bool HasExceededLowerBound(Vec3 a_Position) => Along(a_Position) <= 0f;

    public Vec3 GetClosestPoint(Vec3 a_Position) => GetClosestPointOnLadder(a_Position);

    public Vec3 GetClosestPointOnLadder(Vec3 a_Position)
    {
        float s = Along(a_Position);
        float height = GetHeight();
        if (s <= 0f) return GetLowestPoint();
        if (s >= height) return GetHighestPoint();
        return GetLowestPoint() + Axis() * s;
    }

    // How far up the ladder a position lies, measured from its lowest point.
    private float Along(Vec3 a_Position) => Vec3.Dot(Axis(), a_Position - GetLowestPoint());

    // A ladder of no height has no direction; its up axis stands in so nothing divides by zero.
    private Vec3 Axis()
    {
        Vec3 span = GetHighestPoint() - GetLowestPoint();
        return span.sqrMagnitude > 1e-12f ? span.normalized : Transform.Up;
    }
}
