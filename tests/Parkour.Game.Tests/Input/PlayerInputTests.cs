/*
 * Exercises PlayerInput as the table of a runner's named inputs: lookup by name and type, checks
 * made when the runner wakes, and the filling in of missing Move and Jump elements. Tests either
 * hand a list of InputElements to the rig, so that waking examines it, or replace m_Inputs
 * afterwards to see lookups and defaults react. Errors do not throw; they go to the rig's log, and
 * the lookup returns null. The state objects handed out belong to the elements, which is what the
 * identity checks rely on.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>Looking inputs up by name, the errors of a bad request, and the defaults every runner gets.</summary>
public class PlayerInputTests
{
    [Theory]
    [InlineData("button", "Dash", "Requesting a button input that is not defined: Dash")]
    [InlineData("button", "Move", "Requested input Move is not of Button type but of Direction type.")]
    [InlineData("direction", "Aim", "Requesting a Direction input that is not defined: Aim")]
    [InlineData("direction", "Jump", "Requested input Jump is not of Direction type but of Button type.")]
    public void A_bad_request_logs_why_and_returns_nothing(string kind, string name, string error)
    {
        // The standard inputs hold Move as a direction and Jump as a button, so each kind is asked
        // once for a missing name and once for a name of the other type.
        var rig = new RunnerRig(Vec3.zero);
        object? result = kind == "button" ? rig.Input.GetButton(name) : rig.Input.GetDirectionInput(name);

        Assert.Null(result);
        Assert.Contains(error, rig.Log.Errors);
    }

    /// <summary>
    /// The element's name is checked against its type as well as its bindings: 'Jupm' fails
    /// although its button name is valid, and 'Jump' fails when declared as a direction.
    /// 'Horizontal' is refused as a button because it is an axis.
    /// </summary>
    [Theory]
    [InlineData("Jupm", InputElement.InputType.Button, "Jump", "Horizontal", "Input 'Jupm' of Runner (PlayerInput): no button control of that name")]
    [InlineData("Jump", InputElement.InputType.Direction, "", "Horizontal", "Input 'Jump' of Runner (PlayerInput): no direction control of that name")]
    [InlineData("Dash", InputElement.InputType.Button, "Horizontal", "Horizontal", "Input 'Dash' of Runner (PlayerInput): m_ButtonName 'Horizontal' is no button of the game")]
    [InlineData("Aim", InputElement.InputType.Direction, "", "Horizontl", "Input 'Aim' of Runner (PlayerInput): 'Horizontl' is no axis of the game")]
    public void An_input_the_game_does_not_declare_is_an_error_line_when_the_runner_wakes(string name, InputElement.InputType type, string button, string axis, string error)
    {
        InputElement[] inputs =
        [
            .. RunnerRig.StandardInputs(),
            new InputElement { m_Name = name, m_InputType = type, m_ButtonName = button, m_HorizontalAxisName = axis, m_VerticalAxisName = "Vertical" },
        ];
        var rig = new RunnerRig(Vec3.zero, inputs: inputs);

        // Exactly one line may be logged, so the standard elements must pass the same check
        // without an error and the bad element must not be reported twice.
        Assert.StartsWith(error, Assert.Single(rig.Log.Errors));
    }

    [Fact]
    public void The_same_state_object_comes_back_and_only_the_first_element_of_a_name_counts()
    {
        InputElement[] inputs =
        [
            .. RunnerRig.StandardInputs(),
            new InputElement { m_Name = "Move", m_InputType = InputElement.InputType.Button, m_ButtonName = "Left" },
        ];
        var rig = new RunnerRig(Vec3.zero, inputs: inputs);

        Assert.Same(rig.Input.GetButton("Jump"), rig.Input.GetButton("Jump"));
        // The first Move is a direction, so the lookup stops there and reports the wrong type
        // instead of going on to the button of the same name.
        Assert.Null(rig.Input.GetButton("Move"));
        Assert.NotNull(rig.Input.GetDirectionInput("Move"));
        Assert.True(rig.Input.DoesInputExist("Jump"));
        // Names are compared with case.
        Assert.False(rig.Input.DoesInputExist("jump"));
    }

    [Fact]
    public void Lookups_follow_the_list_and_its_names_after_they_were_answered()
    {
        var rig = new RunnerRig(Vec3.zero);
        PlayerInput input = rig.Input;
        // Asked first, so every later answer could come from what was kept.
        Assert.False(input.DoesInputExist("Dash"));
        ButtonInput? jump = input.GetButton("Jump");
        Assert.NotNull(jump);

        // A name built at run time is a different string object with the same text.
        string built = new string(['J', 'u', 'm', 'p']);
        Assert.Same(jump, input.GetButton(built));

        // Renaming an element in place: the old name is gone, the new one found, a miss is not kept past it.
        InputElement jumpElement = input.m_Inputs.First(e => e.m_Name == "Jump");
        jumpElement.m_Name = "Dash";
        Assert.True(input.DoesInputExist("Dash"));
        Assert.False(input.DoesInputExist("Jump"));
        // The press state stays with the element through a rename, so whoever already holds the
        // ButtonInput keeps a live one.
        Assert.Same(jump, input.GetButton("Dash"));

        // A new list replaces every answer.
        var dash = new InputElement { m_Name = "Dash", m_InputType = InputElement.InputType.Button };
        input.m_Inputs = [dash];
        Assert.False(input.DoesInputExist("Move"));
        // The new list's Dash is a different element with its own state, so the ButtonInput
        // remembered for the old Dash must not be returned.
        Assert.NotSame(jump, input.GetButton("Dash"));
        Assert.Same(dash.GetButtonInput(input), input.GetButton("Dash"));

        // An element renamed after the new list was first asked about, before anything else claimed it.
        dash.m_Name = "Sprint";
        // Dash was found a moment ago on this very element, so a remembered hit has to be checked
        // against the element's current name.
        Assert.False(input.DoesInputExist("Dash"));
        Assert.True(input.DoesInputExist("Sprint"));
    }

    /// <summary>
    /// The second round asks again for the same 40 missing names, some of which may no longer be
    /// remembered. Move is then asked for with a newly built string, so the answer has to come from
    /// the text and not from the string object.
    /// </summary>
    [Fact]
    public void More_names_than_are_kept_are_all_still_answered()
    {
        var rig = new RunnerRig(Vec3.zero);
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 40; i++)
                Assert.False(rig.Input.DoesInputExist("Extra" + i));
        Assert.True(rig.Input.DoesInputExist(new string("Move".ToCharArray())));
        Assert.NotNull(rig.Input.GetDirectionInput("Move"));
    }

    [Fact]
    public void A_list_without_Move_and_Jump_gains_both_at_its_end()
    {
        var rig = new RunnerRig(Vec3.zero);
        var sprint = new InputElement { m_Name = "Sprint", m_InputType = InputElement.InputType.Button };
        // Replaced after the runner woke, so the call below has to add the defaults itself.
        rig.Input.m_Inputs = [sprint];

        rig.Input.EnsureJumpAndMoveInputsAreSet();

        InputElement[] list = rig.Input.m_Inputs;
        Assert.Equal(["Sprint", "Move", "Jump"], list.Select(e => e.m_Name));
        Assert.Same(sprint, list[0]);
        Assert.Equal((InputElement.InputType.Direction, "Horizontal", "Vertical", 0.6f),
            (list[1].m_InputType, list[1].m_HorizontalAxisName, list[1].m_VerticalAxisName, list[1].m_DirectionThreshold));
        Assert.Equal((InputElement.InputType.Button, ButtonInput.InputSourceType.Button, "Jump", ButtonInput.AxisRecognition.PositiveOrNegative),
            (list[2].m_InputType, list[2].m_InputSourceType, list[2].m_ButtonName, list[2].m_AxisRecognition));
        // Skips Sprint: only the two added elements are checked for having this PlayerInput as
        // their owner.
        Assert.All(list.Skip(1), e => Assert.Same(rig.Input, e.p_input));
    }

    [Fact]
    public void A_list_that_has_both_keeps_its_order_and_length()
    {
        var rig = new RunnerRig(Vec3.zero);
        InputElement[] before = rig.Input.m_Inputs;

        rig.Input.EnsureJumpAndMoveInputsAreSet();

        // An array cannot grow in place, so an appended element would show up here as a longer,
        // different list.
        Assert.Equal(before, rig.Input.m_Inputs);
        Assert.All(rig.Input.m_Inputs, e => Assert.Same(rig.Input, e.p_input));
    }

    [Fact]
    public void A_runner_without_Move_or_Jump_reports_both_and_still_steps()
    {
        // With an empty list the lookups of both inputs fail during setup; the frames run below
        // show that stepping copes without them, giving no movement and no jumps.
        var rig = new RunnerRig(Vec3.zero, inputs: []);

        Assert.Contains("Move input not set up in character input", rig.Log.Errors);
        Assert.Contains("Jump input not set up in character input", rig.Log.Errors);
        rig.Frames(3);
        Assert.Equal(Vec2.zero, rig.Controller.GetInputMovement());
        Assert.Equal(0, rig.Jumps);
    }
}
