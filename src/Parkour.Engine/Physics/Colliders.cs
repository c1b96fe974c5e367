namespace Parkour.Engine;

/// <summary>A collision shape on a scene object; follows its transform. Triggers report overlaps but do not block.</summary>
public abstract class Collider : Component
{
    private bool m_IsTrigger;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set { m_IsTrigger = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with: on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    protected void ShapeChanged()
    {
        if (Awoken) Physics.OnColliderChanged(this);
    }

    protected internal override void OnEnable() => Physics.AddCollider(this);
    protected internal override void OnDisable() => Physics.RemoveCollider(this);
}

public sealed class BoxCollider : Collider
{
    private Vec3 m_Center;
    private Vec3 m_Size = Vec3.one;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public Vec3 Size { get => m_Size; set { m_Size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    private Vec3 m_Center;
    private float m_Radius = 0.5f;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); Height counts the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vec3 m_Center;
    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private int m_Direction = 1;
    public Vec3 Center { get => m_Center; set { m_Center = value; ShapeChanged(); } }
    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
    public float Height { get => m_Height; set { m_Height = value; ShapeChanged(); } }
    public int Direction { get => m_Direction; set { m_Direction = value; ShapeChanged(); } }
}

/// <summary>A triangle mesh: vertices in local space and three indices a triangle.</summary>
public sealed class MeshCollider : Collider
{
    private Vec3[] m_Vertices = [];
    private int[] m_Triangles = [];
    public Vec3[] Vertices { get => m_Vertices; set { m_Vertices = value; ShapeChanged(); } }
    public int[] Triangles { get => m_Triangles; set { m_Triangles = value; ShapeChanged(); } }
}
