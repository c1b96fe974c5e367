using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Readies the window's buffers for a frame with as little filling as it can: software GL fills a cleared pixel
/// like any other. The colour is cleared only when the frame does not paint every pixel itself (the sky and the
/// blocks in front of it do). The depth is cleared together with the stencil: clearing the depth alone makes
/// the driver keep every pixel's stencil, reading each one back, which costs twice the plain fill.
/// </summary>
internal sealed unsafe class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private readonly delegate* unmanaged<uint, void> m_Clear;

    public FrameClear()
    {
        // A GL 1.1 entry point, exported by the system's GL library whichever one raylib's context comes from.
        foreach (string name in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (NativeLibrary.TryLoad(name, out IntPtr gl) && NativeLibrary.TryGetExport(gl, "glClear", out IntPtr clear))
            {
                m_Clear = (delegate* unmanaged<uint, void>)clear;
                return;
            }
        }
    }

    /// <summary>Call right after the frame's drawing begins.</summary>
    /// <param name="painted">Whether the frame paints every pixel itself before anything blends over it.</param>
    public void Begin(Color background, bool painted)
    {
        if (m_Clear == null)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        // Whatever raylib still holds is drawn before the buffers change under it.
        Rlgl.DrawRenderBatchActive();
        m_Clear(DepthBit | StencilBit | (painted ? 0 : ColorBit));
    }
}
