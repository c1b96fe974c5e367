using Parkour.Engine;
using Parkour.Game.Control;

namespace Parkour.Game.Input;

/// <summary>
/// A character's named inputs. The controller and the abilities ask it for "Move", "Jump" and the rest and
/// never touch devices themselves. Frames refresh the inputs; each physics step latches the buttons first.
/// </summary>
[ExecutionOrder(ExecutionOrders.Input)]
public sealed class PlayerInput : Component
{
    public CharacterControllerBase? m_CharacterController;
    public InputElement[] m_Inputs = [];

    protected override void Awake()
    {
        m_Inputs ??= [];
        foreach (InputElement element in m_Inputs) element.p_input = this;
        // Without a wired controller, feed the one on this runner.
        SetCharacterControllerBase(m_CharacterController ?? GetComponent<CharacterControllerBase>());
    }

    protected override void Update()
    {
        foreach (InputElement element in m_Inputs) element.UpdateFrame(this);
    }

    // Runs before the controller in every step (input order), so the controller sees this step's press.
    protected override void FixedUpdate()
    {
        foreach (InputElement element in m_Inputs) element.UpdateStep();
    }

    /// <summary>What a freshly added input component gets: the controller beside it and the two inputs every runner needs.</summary>
    public void Reset()
    {
        m_CharacterController = GetComponent<CharacterControllerBase>();
        EnsureJumpAndMoveInputsAreSet();
    }

    public ButtonInput? GetButton(string a_Name)
    {
        InputElement? element = Find(a_Name);
        if (element == null)
        {
            Log.Error("Requesting a button input that is not defined: " + a_Name);
            return null;
        }
        if (element.m_InputType != InputElement.InputType.Button)
        {
            Log.Error("Requested input " + a_Name + " is not of Button type but of " + element.m_InputType + " type.");
            return null;
        }
        element.p_input = this;
        return element.GetButtonInput(this);
    }

    public DirectionInput? GetDirectionInput(string a_Name)
    {
        InputElement? element = Find(a_Name);
        if (element == null)
        {
            Log.Error("Requesting a Direction input that is not defined: " + a_Name);
            return null;
        }
        if (element.m_InputType != InputElement.InputType.Direction)
        {
            Log.Error("Requested input " + a_Name + " is not of Direction type but of " + element.m_InputType + " type.");
            return null;
        }
        element.p_input = this;
        return element.GetDirectionInput(this);
    }

    public bool DoesInputExist(string a_Name) => Find(a_Name) != null;

    public void SetCharacterControllerBase(CharacterControllerBase? a_CharacterController)
    {
        m_CharacterController = a_CharacterController;
        m_CharacterController?.SetPlayerInput(this);
    }

    public CharacterControllerBase? GetCharacterControllerBase() => m_CharacterController;

    /// <summary>The reader behind this character's inputs: the one its controller uses.</summary>
    public CharacterInputReader? GetReader() => m_CharacterController?.inputReader;

    /// <summary>Makes sure the list has "Move" and "Jump", appending defaults at its end for whichever is missing.</summary>
    public void EnsureJumpAndMoveInputsAreSet()
    {
        m_Inputs ??= [];
        bool hasMove = false, hasJump = false;
        foreach (InputElement element in m_Inputs)
        {
            if (element.m_Name == "Move") { element.p_input = this; hasMove = true; }
            else if (element.m_Name == "Jump") { element.p_input = this; hasJump = true; }
        }
        if (!hasMove)
        {
            Append(new InputElement
            {
                p_input = this,
                m_Name = "Move",
                m_InputType = InputElement.InputType.Direction,
                m_HorizontalAxisName = "Horizontal",
                m_VerticalAxisName = "Vertical",
                m_DirectionThreshold = 0.6f,
            });
        }
        if (!hasJump)
        {
            Append(new InputElement
            {
                p_input = this,
                m_Name = "Jump",
                m_InputType = InputElement.InputType.Button,
                m_InputSourceType = ButtonInput.InputSourceType.Button,
                m_ButtonName = "Jump",
            });
        }
    }

    private void Append(InputElement element)
    {
        var longer = new InputElement[m_Inputs.Length + 1];
        m_Inputs.CopyTo(longer, 0);
        longer[^1] = element;
        m_Inputs = longer;
    }

    // Only the first element of a name counts.
    private InputElement? Find(string a_Name)
    {
        foreach (InputElement element in m_Inputs)
            if (element.m_Name == a_Name) return element;
        return null;
    }
}
