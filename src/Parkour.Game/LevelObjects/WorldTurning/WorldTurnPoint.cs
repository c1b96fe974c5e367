using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>A corner of the level: two arms (yaw angles about world up applied to its right axis) and how long its turn takes.</summary>
public sealed class WorldTurnPoint : Component
{
    public float m_RotationDuration;
    public float m_LeftAngle;
    public float m_RightAngle;
    public WorldTurner? m_WorldTurner;

    protected override void Start() => m_WorldTurner ??= Runtime.FindObjectOfType<WorldTurner>();

    public Vec3 GetLeftDirection() => Quat.AngleAxis(m_LeftAngle, Vec3.up) * Transform.Right;
    public Vec3 GetRightDirection() => Quat.AngleAxis(m_RightAngle, Vec3.up) * Transform.Right;

    public void TryTurning(GameObject a_Object)
    {
        if (m_WorldTurner == null)
        {
            Log.Error("Could not find WorldTurner object on WorldTurnPoint script. Cannot turn the world");
            return;
        }
        GameObject? character = m_WorldTurner.GetCharacterObject();
        // Only the human's runner turns the world; race bots and loose bodies pass.
        if (character == null || a_Object.GetComponentInParent<Parkour.Game.Control.CharacterControllerBase>()?.GameObject != character) return;

        Vec3 d = character.Transform.Position - Transform.Position;
        d.y = 0f;
        d = d.normalized;
        float angle = MathF.Abs(Vec3.Dot(d, GetLeftDirection())) > MathF.Abs(Vec3.Dot(d, GetRightDirection()))
            ? m_RightAngle - m_LeftAngle
            : m_LeftAngle - m_RightAngle;
        if (MathF.Abs(angle) > 180f) angle += angle > 0f ? -360f : 360f;
        m_WorldTurner.StartTurning(Transform.Position, Transform, angle, m_RotationDuration);
    }
}
