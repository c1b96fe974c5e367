using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// A stretch of 2D drawing in fully opaque colours, with blending off: under software rendering a fill that
/// need not read the pixels beneath it costs far less. Shapes already queued are drawn first, with blending.
/// </summary>
internal readonly struct OpaqueFill : IDisposable
{
    public static OpaqueFill Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        return default;
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
