using Parkour.Engine.Numerics;

namespace Parkour.Game.Input;

/// <summary>A named stick: the raw vector, the vector limited to length 1, and a coarse four-way direction.</summary>
public sealed class DirectionInput
{
    public enum Direction { Neutral = 0, Up = 1, Down = 2, Left = 3, Right = 4 }

    public PlayerInput reader;
    public Vec2 m_RawInput;
    public Vec2 m_ClampedInput;
    public Direction m_Direction;
    public string m_HorizontalName;
    public string m_VerticalName;
    public float m_DirectionThreshold;

    public DirectionInput(PlayerInput a_Owner, string a_HorizontalName, string a_VerticalName, float a_Threshold)
    {
        reader = a_Owner;
        m_HorizontalName = a_HorizontalName;
        m_VerticalName = a_VerticalName;
        m_DirectionThreshold = a_Threshold;
    }

    /// <summary>Frame update: takes the character reader's stick.</summary>
    public void UpdateFrame()
    {
        CharacterInputReader? source = reader.GetReader();
        Set(source != null ? source.getInput() : Vec2.zero);
    }

    /// <summary>Takes a raw stick vector and works out the clamped vector and the direction.</summary>
    public void Set(Vec2 a_Raw)
    {
        m_RawInput = a_Raw;
        m_ClampedInput = a_Raw.magnitude > 1f ? a_Raw.normalized : a_Raw;

        float cx = m_ClampedInput.x, cy = m_ClampedInput.y, t = m_DirectionThreshold;
        float ax = MathF.Abs(cx), ay = MathF.Abs(cy);
        if (ax > t || ay > t)
        {
            // Equal deflections choose the vertical axis.
            if (ax > ay) m_Direction = cx > 0f ? Direction.Right : Direction.Left;
            else m_Direction = cy > 0f ? Direction.Up : Direction.Down;
        }
        else
        {
            m_Direction = Direction.Neutral;
        }
    }

    public bool HasSurpassedThreshold() => m_ClampedInput.magnitude >= m_DirectionThreshold;

    public bool IsInThisDirection(Vec2 a_Direction) => Vec2.Dot(a_Direction, m_ClampedInput) >= m_DirectionThreshold;
}
