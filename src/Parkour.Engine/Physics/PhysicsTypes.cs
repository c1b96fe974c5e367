using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>One hit of a physics cast: where, the surface normal, how far along the sweep, and what was hit.</summary>
public struct CastHit
{
    public Vec3 point;
    public Vec3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.Transform;
    public readonly Rigidbody? rigidbody => collider.AttachedRigidbody;
}

/// <summary>A contact point of a collision: where, and the normal pointing towards the receiver.</summary>
public readonly record struct ContactPoint(Vec3 point, Vec3 normal, float separation);

/// <summary>
/// What a contact callback receives: the other side and the contact points of this step. The physics world reuses
/// these between steps, so keep what you need from it rather than the object itself.
/// </summary>
public sealed class Collision
{
    public Collision(Collider other, Collider own, ContactPoint[] contacts, Vec3 relativeVelocity)
    {
        collider = other;
        thisCollider = own;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; internal set; }
    public Collider thisCollider { get; internal set; }
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Rigidbody? rigidbody => collider.AttachedRigidbody;
    public ContactPoint[] contacts { get; internal set; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
    public Vec3 relativeVelocity { get; internal set; }
}
