using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// Turns the whole level (this object and everything under it) about a vertical axis through a turn point, smoothly
/// over a set time, carrying the frozen runner along; then puts the runner back into the turn point's play plane.
/// </summary>
public sealed class WorldTurner : Component
{
    public CharacterControllerBase? m_Character;
    public Transform? m_CharacterAnchor;
    public Transform? m_AxisTransform;
    public Transform? m_TriggerTransform;
    public bool m_IsRotating;
    public float m_RotationDuration;
    public float m_StartRotationY;
    public float m_EndRotationY;
    public float m_StartTime;

    protected override void Start()
    {
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        m_CharacterAnchor = Runtime.CreateObject("CharacterAnchor", Transform).Transform;
        m_AxisTransform = Runtime.CreateObject("WorldAxisTransform", Transform).Transform;
    }

    public GameObject? GetCharacterObject()
    {
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        return m_Character?.GameObject;
    }

    public void StartTurning(Vec3 a_AxisPoint, Transform? a_TriggerTransform, float a_Angle, float a_Time)
    {
        m_Character = HumanRunner.Resolve(Runtime, m_Character);
        if (m_Character == null)
        {
            Log.Error("No reference to character in WorldTurner script. Cannot turn without character");
            return;
        }
        if (m_AxisTransform == null || m_CharacterAnchor == null) return;
        // A corner met while the world still turns: finish that turn first, so no angle is lost.
        if (m_IsRotating) EndTurning();

        Transform.SetParent(null, true);
        m_AxisTransform.SetParent(null, true);
        m_AxisTransform.Position = a_AxisPoint;
        Transform.SetParent(m_AxisTransform, true);
        if (a_TriggerTransform == null)
        {
            Log.Error("No trigger transform given, cannot rotate");
            return;
        }
        m_TriggerTransform = a_TriggerTransform;
        m_CharacterAnchor.Position = m_Character.Transform.Position;
        m_IsRotating = true;
        m_StartTime = Clock.FrameTime;
        m_RotationDuration = a_Time;
        m_StartRotationY = Yaw(m_AxisTransform);
        m_EndRotationY = m_StartRotationY + a_Angle;
        m_Character.LockMovement(true);
        Runtime.Reports.Raise(RunEventKind.Turn, a_TriggerTransform.Name);
    }

    protected override void Update()
    {
        if (!m_IsRotating || m_AxisTransform == null || m_CharacterAnchor == null) return;
        float elapsed = Clock.FrameTime - m_StartTime;
        if (elapsed >= m_RotationDuration)
        {
            EndTurning();
            return;
        }
        float yaw = GameMath.LerpUnclamped(m_StartRotationY, m_EndRotationY, elapsed / m_RotationDuration);
        m_AxisTransform.Rotation = Quat.AngleAxis(yaw, Vec3.up);
        if (m_Character.IsAlive()) m_Character!.SetPosition(m_CharacterAnchor.Position);
    }

    public void EndTurning()
    {
        m_IsRotating = false;
        if (m_AxisTransform == null || m_CharacterAnchor == null) return;
        m_AxisTransform.Rotation = Quat.AngleAxis(m_EndRotationY, Vec3.up);
        // The arm that now faces the camera was outside the level's space before the turn.
        Runtime.FindObjectOfType<LevelBounds>()?.Measure();
        if (!m_Character.IsAlive()) return;
        Vec3 anchor = m_CharacterAnchor.Position;
        float z = m_TriggerTransform.IsAlive() ? m_TriggerTransform!.Position.z : anchor.z;
        m_Character!.SetPosition(new Vec3(anchor.x, anchor.y, z));
        m_Character.GetCollider()?.ClearColPoints();
        m_Character.LockMovement(false);
    }

    /// <summary>The axis object's turn about world up, in degrees; read from its forward axis so any yaw reads back whole.</summary>
    private static float Yaw(Transform t)
    {
        Vec3 f = t.Forward;
        return MathF.Atan2(f.x, f.z) * GameMath.Rad2Deg;
    }
}
