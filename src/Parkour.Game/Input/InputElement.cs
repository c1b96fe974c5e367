namespace Parkour.Game.Input;

/// <summary>One named input of a character ("Move", "Jump", ...): its settings and its state object.</summary>
public sealed class InputElement
{
    public enum InputType { Button = 0, Direction = 1 }

    public PlayerInput? p_input;

    /// <summary>The name the controller and abilities ask for; a new name makes the owner look its inputs up afresh.</summary>
    public string m_Name
    {
        get => name;
        set
        {
            name = value;
            p_input?.ForgetResolvedNames();
        }
    }

    private string name = "";
    public InputType m_InputType;
    public ButtonInput.InputSourceType m_InputSourceType;
    public ButtonInput.AxisRecognition m_AxisRecognition;
    public string m_ButtonName = "";
    public string m_HorizontalAxisName = "";
    public string m_VerticalAxisName = "";
    public float m_DirectionThreshold;
    public bool m_IsFoldingOut;

    internal ButtonInput? m_ButtonInput;
    internal DirectionInput? m_DirectionInput;

    public ButtonInput GetButtonInput(PlayerInput owner)
        => m_ButtonInput ??= new ButtonInput(owner, m_InputSourceType, m_AxisRecognition, m_ButtonName);

    public DirectionInput GetDirectionInput(PlayerInput owner)
        => m_DirectionInput ??= new DirectionInput(owner, m_HorizontalAxisName, m_VerticalAxisName, m_DirectionThreshold);

    /// <summary>The per-frame refresh of this input's state.</summary>
    public void UpdateFrame(PlayerInput owner)
    {
        p_input ??= owner;
        switch (m_InputType)
        {
            case InputType.Button: GetButtonInput(p_input).UpdateFrame(); break;
            case InputType.Direction: GetDirectionInput(p_input).UpdateFrame(); break;
        }
    }

    /// <summary>The per-step latch: only buttons have one.</summary>
    public void UpdateStep()
    {
        if (m_InputType == InputType.Button) m_ButtonInput?.Latch();
    }
}
