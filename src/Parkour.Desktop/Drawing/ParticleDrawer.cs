/*
 * Adds one overlay item per ParticleBurst, then draws that burst's particles as separate unlit
 * spheres. Size and colour both follow the particle's life fraction, from the burst's start values
 * to its end values.
 */
using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Rendering;
using EColor = Parkour.Engine.Numerics.Color;

namespace Parkour.Desktop.Drawing;

/// <summary>The live particles of <see cref="ParticleBurst"/>s: unlit balls that shrink and fade over their life.</summary>
internal sealed class ParticleDrawer : IWorldDrawer
{
    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        // Depth and sort order stay 0 because the overlay pass is not sorted: bursts draw in the
        // order found.
        foreach (ParticleBurst burst in runtime.Registry<ParticleBurst>())
            list.Add(RenderPass.Overlay, new RenderItem(burst, this, DrawPose.Of(burst.Transform), 0f, 0));
    }

    public void Draw(in RenderItem item, DrawContext c)
    {
        var burst = (ParticleBurst)item.Source;
        foreach (ref readonly Particle p in burst.Particles)
        {
            float f = ParticleBurst.LifeFraction(p);
            // Linear in the life fraction: from 0.4 to 0.1, a particle at 0.5 is 0.25 wide.
            float size = burst.StartSize + (burst.EndSize - burst.StartSize) * f;
            EColor color = EColor.Lerp(burst.StartColor, burst.EndColor, f);
            // The particle's position is used as a world position; the burst's pose is not
            // applied.
            c.DrawMesh(c.SphereFor(size), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.position.x, p.position.y, p.position.z), color, unlit: true);
        }
    }
}
