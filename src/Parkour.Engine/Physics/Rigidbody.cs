namespace Parkour.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A rigid body: dynamic bodies are simulated, kinematic ones are moved by code and push dynamic ones.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public Vec3 Velocity { get; set; }
    public Vec3 AngularVelocity { get; set; }
}
