using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Abilities;

/// <summary>
/// A flat climbable rectangle centred on the object, spanned by its right axis (width) and up axis (height).
/// The net ability finds it through a trigger on the "Net" layer.
/// </summary>
public sealed class Net : Component, IClimbable
{
    public float m_Width;
    public float m_Height;
    public bool m_ScaleToLocalScale = true;
    // Which edges this net lets a climber leave by, on top of what the climber's own ability allows.
    public bool m_AllowExitTop = true;
    public bool m_AllowExitSides = true;
    public bool m_AllowExitBottom = true;

    public float GetWidth() => m_Width * (m_ScaleToLocalScale ? Transform.LocalScale.x : 1f);
    public float GetHeight() => m_Height * (m_ScaleToLocalScale ? Transform.LocalScale.y : 1f);

    public Vec3 GetUpDirection() => Transform.Up;
    public Vec3 GetRightDirection() => Transform.Right;
    public Vec3 GetLowestPoint() => Transform.Position - Transform.Up * (GetHeight() * 0.5f);
    public Vec3 GetHighestPoint() => Transform.Position + Transform.Up * (GetHeight() * 0.5f);
    public Vec3 GetLeftMostPoint() => Transform.Position - Transform.Right * (GetWidth() * 0.5f);
    public Vec3 GetRightMostPoint() => Transform.Position + Transform.Right * (GetWidth() * 0.5f);

    public bool HasExceededUpperBound(Vec3 a_Position) => Vertical(a_Position) > GetHeight();
    public bool HasExceededLowerBound(Vec3 a_Position) => Vertical(a_Position) < 0f;

    public bool HasExceededHorizontalBounds(Vec3 a_Position)
    {
        float h = Horizontal(a_Position);
        return h < 0f || h > GetWidth();
    }

    public bool IsInBounds(Vec3 a_Position)
    {
        float h = Horizontal(a_Position), v = Vertical(a_Position);
        return h >= 0f && v >= 0f && h < GetWidth() && v < GetHeight();
    }

    public Vec3 GetClosestPoint(Vec3 a_Position) => GetClosestPointOnNet(a_Position);

    /// <summary>The nearest point of the rectangle, which also lies in the net's plane.</summary>
    public Vec3 GetClosestPointOnNet(Vec3 a_Position)
    {
        float width = GetWidth(), height = GetHeight();
        float h = GameMath.Clamp(Horizontal(a_Position), 0f, width);
        float v = GameMath.Clamp(Vertical(a_Position), 0f, height);
        return Transform.Position + Transform.Right * (h - width * 0.5f) + Transform.Up * (v - height * 0.5f);
    }

    private float Horizontal(Vec3 a_Position) => Vec3.Dot(Transform.Right, a_Position - GetLeftMostPoint());
    private float Vertical(Vec3 a_Position) => Vec3.Dot(Transform.Up, a_Position - GetLowestPoint());
}
