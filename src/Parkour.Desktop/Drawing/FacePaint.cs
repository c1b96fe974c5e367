using System.Numerics;
using Parkour.Engine.Rendering;

namespace Parkour.Desktop.Drawing;

/// <summary>The face paint the next box is drawn with: set by the shape drawer, read when the box is drawn.</summary>
internal sealed class FacePaint
{
    public SurfacePaint? Paint { get; private set; }

    /// <summary>The painted face's size in world units.</summary>
    public Vector2 FaceSize { get; private set; }

    public bool IsPainted => Paint != null;

    public void Set(SurfacePaint paint, Vector2 faceSize)
    {
        Paint = paint.IsPainted ? paint : null;
        FaceSize = faceSize;
    }

    /// <summary>No paint: the face keeps its flat colour.</summary>
    public void Clear() => Paint = null;
}
