/*
 * Compares vectors by the length of their difference, so the tolerance bounds the total distance
 * and not each component, and throws xUnit's own exception with both values on a mismatch.
 */
using Parkour.Engine.Numerics;

namespace Parkour.Game.Tests.Collision;

internal static class VecAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).magnitude > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {Fmt(expected)} but was {Fmt(actual)}");
    }

    public static void Near(Vec2 expected, Vec2 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).magnitude > tolerance)
            throw new Xunit.Sdk.XunitException($"expected ({expected.x:R}, {expected.y:R}) but was ({actual.x:R}, {actual.y:R})");
    }

    /// <summary>
    /// The R format keeps enough digits to show tiny differences.
    /// </summary>
    private static string Fmt(Vec3 v) => FormattableString.Invariant($"({v.x:R}, {v.y:R}, {v.z:R})");
}
