using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using ECamera = Parkour.Engine.Rendering.Camera;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Where a drawable is drawn this frame: the matrix that takes its local drawing into the world (row vectors,
/// in the game's left-handed world) and its object's world scale. Every drawer reads its pose from here, so
/// how a pose is made (smoothing, mirrored parents) is decided in <see cref="Of"/> alone.
/// </summary>
internal readonly record struct DrawPose(Matrix4x4 World, Vec3 Scale)
{
    public Vec3 Position => new(World.M41, World.M42, World.M43);

    // Composed parent by parent, so a body mirrored by a negative scale keeps its bent limbs where they belong;
    // an object smoothed between physics steps (DrawnPose) is drawn, with all below it, at its smoothed pose.
    public static DrawPose Of(Parkour.Engine.Scene.Transform t)
    {
        Matrix4x4 world = Matrix4x4.Identity;
        for (Parkour.Engine.Scene.Transform? p = t; p != null; p = p.Parent)
        {
            DrawnPose? drawn = p.Drawn;
            if (drawn != null && drawn.Active)
            {
                world *= Trs(p.LossyScale, drawn.Rotation, drawn.Position);
                break;
            }
            world *= Trs(p.LocalScale, p.LocalRotation, p.LocalPosition);
        }
        return new DrawPose(world, t.LossyScale);
    }

    private static Matrix4x4 Trs(Vec3 s, Quat q, Vec3 p)
        => Matrix4x4.CreateScale(s.x, s.y, s.z)
         * Matrix4x4.CreateFromQuaternion(new Quaternion(q.x, q.y, q.z, q.w))
         * Matrix4x4.CreateTranslation(p.x, p.y, p.z);
}

/// <summary>The world's drawing passes, in the order they are drawn.</summary>
internal enum RenderPass
{
    /// <summary>Solid things, in the order found.</summary>
    Opaque,
    /// <summary>See-through things, far first, after every solid one.</summary>
    Translucent,
    /// <summary>Lines and particles, over the world without hiding each other.</summary>
    Overlay,
    /// <summary>Text standing in the world, drawn flat on the screen at its point.</summary>
    WorldText,
}

/// <summary>One thing to draw: the component, the kind that draws it, its pose and what orders it.</summary>
internal readonly record struct RenderItem(Component Source, IDrawableKind Kind, DrawPose Pose, float Depth, int SortOrder);

/// <summary>
/// A drawable kind: finds its components in the scene and puts what the camera sees into the render list.
/// Its drawer (the same class, on the desktop) then draws each of its items.
/// </summary>
internal interface IDrawableKind
{
    void Collect(Runtime runtime, ViewBounds bounds, RenderList list);
}

/// <summary>
/// What one frame draws, in which order and at which pose, worked out from the scene before anything is drawn:
/// the camera, the sky, the backdrop, the world's passes and the laid-out user interface.
/// </summary>
internal sealed class RenderList
{
    private readonly List<RenderItem>[] m_Passes = Enum.GetValues<RenderPass>().Select(_ => new List<RenderItem>()).ToArray();
    private readonly List<UIElement> m_Ui = new();

    public ECamera? Camera { get; private set; }

    /// <summary>Where the camera is drawn from this frame (its framed pose, not the one the physics steps see).</summary>
    public Vec3 Eye { get; private set; }
    public Skybox? Sky { get; private set; }
    public Backdrop? Backdrop { get; private set; }

    public IReadOnlyList<RenderItem> this[RenderPass pass] => m_Passes[(int)pass];

    /// <summary>The user interface, in drawing order, in reference pixels.</summary>
    public IReadOnlyList<UIElement> Ui => m_Ui;

    /// <summary>Builds the frame's list; the world's passes stay empty without a camera.</summary>
    public void Build(Runtime runtime, IReadOnlyList<IDrawableKind> kinds, float aspect, Vec2 canvasSize)
    {
        foreach (List<RenderItem> pass in m_Passes) pass.Clear();
        Camera = runtime.Registry<ECamera>().First;
        Sky = runtime.Registry<Skybox>().First;
        Backdrop = runtime.Registry<Backdrop>().First;
        if (Camera != null)
        {
            Eye = DrawnPose.PositionOf(Camera.Transform);
            ViewBounds bounds = ViewBounds.Of(Camera, Eye, aspect);
            for (int i = 0; i < kinds.Count; i++) kinds[i].Collect(runtime, bounds, this);
            // Far first, so nearer translucent things blend over farther ones; equal depth by sort order.
            m_Passes[(int)RenderPass.Translucent].Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.SortOrder.CompareTo(b.SortOrder));
        }
        UILayout.Collect(runtime, canvasSize, m_Ui);
        m_Ui.RemoveAll(static e => e.Graphic.Hidden);
    }

    public void Add(RenderPass pass, in RenderItem item) => m_Passes[(int)pass].Add(item);

    /// <summary>A solid or see-through item by its colour's alpha; an invisible one is left out.</summary>
    public void AddByAlpha(in RenderItem item, float alpha)
    {
        if (alpha <= 0.003f) return;
        Add(alpha >= 0.999f ? RenderPass.Opaque : RenderPass.Translucent, item);
    }
}
