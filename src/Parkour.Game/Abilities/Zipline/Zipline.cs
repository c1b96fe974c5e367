using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Abilities;

/// <summary>
/// A cable from <see cref="start"/> to <see cref="end"/> with a trigger along it on the "Zipline" layer; a runner in
/// reach is carried along it, from start towards end. A cable whose ends meet has no direction and is refused.
/// </summary>
public sealed class Zipline : Component
{
    private const float ShortestCable = 1e-4f;

    public Transform? start;
    public Transform? end;
    public float speedStep;
    public Vec3 dir;
    public Vec3 offset;
    public Collider? _coll;

    /// <summary>Where the runner riding this cable hangs from it, and the physics time of that ride step.</summary>
    public Vec3 m_RiderGrip;
    public float m_LastRideTime = float.NegativeInfinity;

    private bool m_Checked;
    private bool m_Usable;

    protected override void Start() => Prepare();

    /// <summary>Works out the direction once; a zipline is asked before its first frame when a runner starts in reach.</summary>
    public bool Prepare()
    {
        if (m_Checked) return m_Usable;
        m_Checked = true;
        _coll = GetComponentInChildren<Collider>();
        if (start == null || end == null)
        {
            Log.Error("Zipline '" + Name + "' needs a start and an end");
            return m_Usable = false;
        }
        Vec3 span = end.Position - start.Position;
        float length = span.magnitude;
        if (!(length > ShortestCable))
        {
            dir = Vec3.zero;
            Log.Error("Zipline '" + Name + "' has its start and end at the same point; nobody can ride it");
            return m_Usable = false;
        }
        dir = span / length;
        return m_Usable = true;
    }

    public bool IsUsable() => Prepare();

    internal void NoteRide(Vec3 a_Grip, float a_Time)
    {
        m_RiderGrip = a_Grip;
        m_LastRideTime = a_Time;
    }
}
