using Parkour.Engine.Rendering;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Which parts of the face paint a surface uses, as one number: the pattern's kind and whether it has grain, a
/// top strip, an outline and a shade towards its foot, and whether the shape fades towards its outline. Each
/// number has its own painted program.
/// </summary>
internal static class PaintFeatures
{
    private const int Grain = 8, Strip = 4, Edge = 2, Depth = 1, SoftEdge = 1 << 8;

    /// <summary>One program for every paint, each part switched on and off as it is drawn: slower per pixel.</summary>
    public const int Any = -1;

    public static int Of(SurfacePaint paint, bool softEdge = false)
        => ((int)paint.Pattern << 4 & 0xF0)
         | (softEdge ? SoftEdge : 0)
         | (paint.Grain > 0f ? Grain : 0)
         | (paint.TopThickness > 0f ? Strip : 0)
         | (paint.EdgeShade > 0f ? Edge : 0)
         | (paint.DepthShade > 0f ? Depth : 0);

    /// <summary>The shader's switches for these features, one #define a line.</summary>
    public static string Defines(int features)
        => features == Any ? "#define PATTERN -1\n#define GRAIN 1\n#define STRIP 1\n#define EDGE 1\n#define DEPTH 1\n#define SOFT_EDGE 1\n"
         : $"#define PATTERN {(features >> 4) & 0xF}\n"
         + $"#define GRAIN {((features & Grain) != 0 ? 1 : 0)}\n"
         + $"#define STRIP {((features & Strip) != 0 ? 1 : 0)}\n"
         + $"#define EDGE {((features & Edge) != 0 ? 1 : 0)}\n"
         + $"#define DEPTH {((features & Depth) != 0 ? 1 : 0)}\n"
         + $"#define SOFT_EDGE {((features & SoftEdge) != 0 ? 1 : 0)}\n";
}
