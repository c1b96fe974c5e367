namespace Parkour.Game.Input;

/// <summary>
/// A named button as the movement sees it. Frames record presses and releases; each physics step takes
/// at most one of them, so every press reaches exactly one step, however short the tap.
/// </summary>
public sealed class ButtonInput
{
    public enum InputSourceType { Button = 0, Axis = 1, ButtonAndAxis = 2 }
    public enum AxisRecognition { PositiveOrNegative = 0, PositiveOnly = 1, NegativeOnly = 2 }

    public bool m_IsPressed;
    public bool m_WasJustPressed;
    public bool m_WasJustReleased;

    public PlayerInput p_input;
    public InputSourceType m_InputSourceType;
    public AxisRecognition m_AxisRecognition;
    public string m_ButtonName;

    private float m_PreviousAxisVal;
    private bool m_IsActuallyPressed;
    private bool m_IsActuallyJustPressed;
    private bool m_IsActuallyJustReleased;

    public ButtonInput(PlayerInput a_Owner, InputSourceType a_SourceType, AxisRecognition a_Recognition, string a_ButtonName)
    {
        p_input = a_Owner;
        m_InputSourceType = a_SourceType;
        m_AxisRecognition = a_Recognition;
        m_ButtonName = a_ButtonName;
    }

    /// <summary>Frame update: records what the source did this frame.</summary>
    public void UpdateFrame()
    {
        // A runner held at the start (or stopped after the finish) presses nothing, whatever is held.
        CharacterInputReader? reader = p_input.GetReader();
        if (reader != null && !reader.started)
        {
            HandleButtonUpdate(false);
            m_PreviousAxisVal = 0f;
            return;
        }

        // The axis is the character reader's jump flag, read as 1 or 0.
        float v = 0f;
        if (m_InputSourceType is InputSourceType.Axis or InputSourceType.ButtonAndAxis)
            v = reader?.jump == true ? 1f : 0f;

        switch (m_InputSourceType)
        {
            case InputSourceType.Button:
            {
                p_input.Runtime.Controls.GetEdges(m_ButtonName, out bool down, out bool up);
                if (down) HandleButtonUpdate(true);
                if (up) HandleButtonUpdate(false);
                return;
            }
            case InputSourceType.ButtonAndAxis:
            {
                p_input.Runtime.Input.GetEdges(m_ButtonName, out bool down, out bool up);
                if (down) HandleButtonUpdate(true);
                if (up) HandleButtonUpdate(false);
                break;
            }
            case InputSourceType.Axis:
                break;
            default:
                return;
        }

        bool pressedNow = CountsAsPressed(v);
        bool pressedBefore = CountsAsPressed(m_PreviousAxisVal);
        if (pressedNow && !pressedBefore) HandleButtonUpdate(true);
        else if (!pressedNow && pressedBefore) HandleButtonUpdate(false);
        m_PreviousAxisVal = v;
    }

    /// <summary>Physics-step latch: hands one recorded press or release to this step.</summary>
    public void Latch()
    {
        m_WasJustPressed = false;
        m_WasJustReleased = false;
        if (m_IsActuallyJustPressed)
        {
            m_IsActuallyJustPressed = false;
            m_WasJustPressed = true;
            m_IsPressed = true;
        }
        else if (m_IsActuallyJustReleased)
        {
            m_IsActuallyJustReleased = false;
            m_WasJustReleased = true;
            m_IsPressed = false;
        }
        else
        {
            m_IsPressed = m_IsActuallyPressed;
        }
    }

    public void HandleButtonUpdate(bool a_Pressed)
    {
        if (a_Pressed && !m_IsActuallyPressed) m_IsActuallyJustPressed = true;
        else if (!a_Pressed && m_IsActuallyPressed) m_IsActuallyJustReleased = true;
        m_IsActuallyPressed = a_Pressed;
    }

    private bool CountsAsPressed(float x) => m_AxisRecognition switch
    {
        AxisRecognition.PositiveOrNegative => x != 0f,
        AxisRecognition.PositiveOnly => x > 0f,
        AxisRecognition.NegativeOnly => x < 0f,
        _ => false,
    };
}
