using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>
/// A stretch of 2D drawing that lies behind the world's solid shapes: it is depth-tested against them (2D
/// drawing sits at the far end of the depth range) and leaves the depth buffer as it was, so software GL skips
/// every pixel the world already covers.
/// </summary>
internal readonly struct BehindWorld : IDisposable
{
    public static BehindWorld Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        return default;
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }
}
