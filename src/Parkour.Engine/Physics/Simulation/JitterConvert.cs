/*
 * Copies vectors and quaternions component by component between the engine's types,
 * System.Numerics and Jitter, leaving units and axes as they are.
 */
using Jitter2.LinearMath;
using Parkour.Engine.Numerics;
using V3 = System.Numerics.Vector3;

namespace Parkour.Engine.Physics.Simulation;

internal static class JitterConvert
{
    public static JVector J(V3 v) => new(v.X, v.Y, v.Z);
    public static JVector J(Vec3 v) => new(v.x, v.y, v.z);
    public static JQuaternion J(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion J(Quat q) => new(q.x, q.y, q.z, q.w);
    public static V3 N(JVector v) => new(v.X, v.Y, v.Z);
    public static Vec3 V(JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Normalises, unlike the other conversions, so rounding drift in a simulated rotation doesn't
    /// reach engine code.
    /// </summary>
    public static Quat Q(JQuaternion q) => new Quat(q.X, q.Y, q.Z, q.W).normalized;
}
