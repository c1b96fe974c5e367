using Parkour.Engine.Scene;

namespace Parkour.Game.Input;

/// <summary>
/// A character's named inputs. The controller and the abilities ask it for "Move", "Jump" and the rest and
/// never touch devices themselves. Frames refresh the inputs; each physics step latches the buttons first.
/// </summary>
[ExecutionOrder(ExecutionOrders.Input)]
public sealed class PlayerInput : Component
{
    public IInputDrivenController? m_CharacterController;
    public InputElement[] m_Inputs = [];

    // Abilities ask for their inputs by name several times a step, always with the same string object (a literal
    // in their code). The answers for the last few such objects are kept, found again by reference, until the
    // list or a name in it changes; a miss is kept too, so an input the character lacks costs no search either.
    private const int ResolvedCapacity = 16;
    private readonly string?[] m_ResolvedNames = new string?[ResolvedCapacity];
    private readonly InputElement?[] m_ResolvedElements = new InputElement?[ResolvedCapacity];
    private int m_ResolvedCount;
    private InputElement[]? m_ResolvedFrom;

    protected override void Awake()
    {
        m_Inputs ??= [];
        foreach (InputElement element in m_Inputs)
        {
            element.p_input = this;
            string? problem = DeclarationProblem(element);
            if (problem != null) Log.Error($"Input '{element.m_Name}' of {GameObject.Name} ({nameof(PlayerInput)}): {problem}");
        }
        // Without a wired controller, feed the one on this runner.
        SetCharacterControllerBase(m_CharacterController ?? GetComponent<IInputDrivenController>());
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
        m_CharacterController = GetComponent<IInputDrivenController>();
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
        return ButtonOf(element, a_Name);
    }

    /// <summary>
    /// The named input when the character has one, without the error a missing one logs: for a caller that asks
    /// whether it exists and then for it, with one search.
    /// </summary>
    public InputElement? FindInput(string a_Name) => Find(a_Name);

    /// <summary>A found input as a button (an error logged and null when it is not one).</summary>
    public ButtonInput? ButtonOf(InputElement element, string a_Name)
    {
        if (element.m_InputType != InputElement.InputType.Button)
        {
            Log.Error("Requested input " + a_Name + " is not of Button type but of " + element.m_InputType + " type.");
            return null;
        }
        // Asked every step: a plain compare, not a store (a store of a reference also runs the collector's barrier).
        if (element.p_input != this) element.p_input = this;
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
        return DirectionOf(element, a_Name);
    }

    /// <summary>A found input as a direction (an error logged and null when it is not one).</summary>
    public DirectionInput? DirectionOf(InputElement element, string a_Name)
    {
        if (element.m_InputType != InputElement.InputType.Direction)
        {
            Log.Error("Requested input " + a_Name + " is not of Direction type but of " + element.m_InputType + " type.");
            return null;
        }
        if (element.p_input != this) element.p_input = this;
        return element.GetDirectionInput(this);
    }

    public bool DoesInputExist(string a_Name) => Find(a_Name) != null;

    public void SetCharacterControllerBase(IInputDrivenController? a_CharacterController)
    {
        m_CharacterController = a_CharacterController;
        m_CharacterController?.SetPlayerInput(this);
    }

    public IInputDrivenController? GetCharacterControllerBase() => m_CharacterController;

    /// <summary>The reader behind this character's inputs: the one its controller uses.</summary>
    public CharacterInputReader? GetReader() => m_CharacterController?.InputReader;

    /// <summary>Makes sure the list has "Move" and "Jump", appending defaults at its end for whichever is missing.</summary>
    public void EnsureJumpAndMoveInputsAreSet()
    {
        m_Inputs ??= [];
        bool hasMove = false, hasJump = false;
        foreach (InputElement element in m_Inputs)
        {
            if (element.m_Name == GameControls.Move) { element.p_input = this; hasMove = true; }
            else if (element.m_Name == GameControls.Jump) { element.p_input = this; hasJump = true; }
        }
        if (!hasMove)
        {
            Append(new InputElement
            {
                p_input = this,
                m_Name = GameControls.Move,
                m_InputType = InputElement.InputType.Direction,
                m_HorizontalAxisName = GameControls.Horizontal,
                m_VerticalAxisName = GameControls.Vertical,
                m_DirectionThreshold = 0.6f,
            });
        }
        if (!hasJump)
        {
            Append(new InputElement
            {
                p_input = this,
                m_Name = GameControls.Jump,
                m_InputType = InputElement.InputType.Button,
                m_InputSourceType = ButtonInput.InputSourceType.Button,
                m_ButtonName = GameControls.Jump,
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

    /// <summary>What is wrong with an input against the game's declared controls, or null when nothing is.</summary>
    public static string? DeclarationProblem(InputElement a_Element)
    {
        ControlKind kind = a_Element.m_InputType == InputElement.InputType.Direction ? ControlKind.Direction : ControlKind.Button;
        ControlDeclaration? declared = GameControls.Find(a_Element.m_Name);
        if (declared == null || declared.Kind != kind)
            return $"no {kind.ToString().ToLowerInvariant()} control of that name (runner inputs: {string.Join(", ", RunnerInputNames(kind))})";
        if (kind == ControlKind.Button && a_Element.m_ButtonName.Length > 0 && GameControls.Find(a_Element.m_ButtonName)?.Kind != ControlKind.Button)
            return $"m_ButtonName '{a_Element.m_ButtonName}' is no button of the game";
        if (kind == ControlKind.Direction)
            foreach (string axis in new[] { a_Element.m_HorizontalAxisName, a_Element.m_VerticalAxisName })
                if (GameControls.Find(axis)?.Kind != ControlKind.Axis) return $"'{axis}' is no axis of the game";
        return null;
    }

    private static IEnumerable<string> RunnerInputNames(ControlKind a_Kind)
    {
        foreach (ControlDeclaration c in GameControls.All)
            if (c.Kind == a_Kind && (c.Use == ControlUse.RunnerInput || c.Use == ControlUse.Play)) yield return c.Name;
    }

    /// <summary>Drops the kept lookups; the next ask of each name searches the list again.</summary>
    internal void ForgetResolvedNames()
    {
        Array.Clear(m_ResolvedNames, 0, m_ResolvedCount);
        Array.Clear(m_ResolvedElements, 0, m_ResolvedCount);
        m_ResolvedCount = 0;
        m_ResolvedFrom = null;
    }

    private InputElement? Find(string a_Name)
    {
        if (!ReferenceEquals(m_ResolvedFrom, m_Inputs))
        {
            ForgetResolvedNames();
            m_ResolvedFrom = m_Inputs;
            // A name set on any element of this list, owned or not yet, must reach this owner's kept lookups.
            foreach (InputElement element in m_Inputs) element.p_input ??= this;
        }
        for (int i = 0; i < m_ResolvedCount; i++)
            if (ReferenceEquals(m_ResolvedNames[i], a_Name)) return m_ResolvedElements[i];

        InputElement? found = Search(a_Name);
        // Names made up at run time (each a new string) are searched every time once the room is used up.
        if (m_ResolvedCount < ResolvedCapacity)
        {
            m_ResolvedNames[m_ResolvedCount] = a_Name;
            m_ResolvedElements[m_ResolvedCount] = found;
            m_ResolvedCount++;
        }
        return found;
    }

    // Only the first element of a name counts.
    private InputElement? Search(string a_Name)
    {
        foreach (InputElement element in m_Inputs)
            if (element.m_Name == a_Name) return element;
        return null;
    }
}
