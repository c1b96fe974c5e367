using Parkour.Engine.Numerics;
using Parkour.Engine.Physics.Simulation;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>Axes a rigid body may not move along or turn about. Side-view bodies usually freeze Z and the X/Y rotations.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A rigid body: dynamic bodies are simulated, kinematic ones are moved by code and push dynamic ones.</summary>
public sealed class Rigidbody : Component
{
    private bool m_IsKinematic;
    private float m_Mass = 1f;
    private RigidbodyConstraints m_Constraints;

    // Forces wait for the next step; impulses change the velocity at once.
    internal Vec3 PendingAcceleration;
    internal Vec3 PendingAngularAcceleration;
    internal Vec3? MoveTarget;
    internal Quat? RotateTarget;
    internal RigidBodyMirror? Mirror;

    public bool IsKinematic
    {
        get => m_IsKinematic;
        set { if (m_IsKinematic == value) return; m_IsKinematic = value; Changed(); }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms; kept positive.</summary>
    public float Mass
    {
        get => m_Mass;
        set { m_Mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f; Changed(); }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vec3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vec3 AngularVelocity { get; set; }

    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public RigidbodyConstraints Constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; Changed(); }
    }

    public Vec3 Position => Transform.Position;
    public Quat Rotation => Transform.Rotation;

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / m_Mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / m_Mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Turns the body; the torque is taken about the body's centre with a unit inertia scaled by mass.</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularAcceleration += torque / m_Mass; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += torque / m_Mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Moves the body to a position by the end of the next physics step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vec3 position)
    {
        if (IsFinite(position)) MoveTarget = position;
    }

    public void MoveRotation(Quat rotation) => RotateTarget = rotation.normalized;

    protected internal override void OnEnable() => Physics.OnBodyChanged(this);

    protected internal override void OnDisable()
    {
        Physics.OnBodyChanged(this);
        Physics.OnBodyDisabled(this);
    }

    private void Changed()
    {
        if (EnabledCalled) Physics.OnBodySettingsChanged(this);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
