using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>The common step of the dust spawners: put the emitter at the contact, facing along its normal, and burst.</summary>
public static class Dust
{
    private static readonly Vec3 s_Back = new(0f, 0f, -1f);

    public static void EmitAt(ParticleBurst? emitter, Vec3 point, Vec3 normal, int count)
    {
        if (emitter == null || count <= 0) return;
        Transform t = emitter.Transform;
        t.Position = point;
        if (normal.sqrMagnitude > 1e-8f) t.Rotation = Quat.LookRotation(normal, s_Back);
        emitter.Emit(count);
    }
}
