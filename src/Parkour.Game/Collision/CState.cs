using Parkour.Engine.Numerics;

namespace Parkour.Game.Collision;

/// <summary>Geometry helpers shared by the collider, its probes and the abilities.</summary>
public class CState
{
    /// <summary>The unit tangent of a surface with the given normal, on the side of the initial direction.</summary>
    public static Vec2 GetDirectionAlongNormal(Vec2 a_InitialDirection, Vec2 a_Normal)
    {
        var d = new Vec2(a_Normal.y, -a_Normal.x);
        if (Vec2.Dot(d, a_InitialDirection) < 0f) d = -d;
        return d.normalized;
    }

    /// <summary>The same in the XY plane; the result's z is always 0.</summary>
    public static Vec3 GetDirectionAlongNormal(Vec3 a_InitialDirection, Vec3 a_Normal)
    {
        var d = new Vec3(a_Normal.y, -a_Normal.x, 0f);
        if (Vec3.Dot(d, a_InitialDirection) < 0f) d = -d;
        return d.normalized;
    }
}
