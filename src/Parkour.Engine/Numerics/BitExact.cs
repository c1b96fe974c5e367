using System.Runtime.CompilerServices;

namespace Parkour.Engine.Numerics;

/// <summary>
/// Equality to the bit, for keeping work whose inputs have not changed: unlike ==, it tells -0 from 0 (which can
/// give other results further on) and finds a NaN equal to itself.
/// </summary>
public static class BitExact
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(Vec3 a, Vec3 b) => Same(a.x, b.x) && Same(a.y, b.y) && Same(a.z, b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(Quat a, Quat b) => Same(a.x, b.x) && Same(a.y, b.y) && Same(a.z, b.z) && Same(a.w, b.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(System.Numerics.Quaternion a, System.Numerics.Quaternion b)
        => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
