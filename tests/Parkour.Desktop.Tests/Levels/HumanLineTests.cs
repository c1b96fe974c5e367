using Parkour.Desktop.Input;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>
/// Every solution is a line a person could play: no hold shorter than a tenth of a second, and no two presses of
/// different controls closer than that unless they are one chord (pressed at the same moment). How well each line
/// survives a person's timing is measured by tools/solution_tolerance.py.
/// </summary>
public class HumanLineTests
{
    private const float Shortest = 0.1f;
    // Times are written to the hundredth; a hair under the tenth is still the tenth.
    private const float Written = 1e-4f;

    public static TheoryData<string> Solutions() => new(ShippedLevels.SolvedScenes());

    [Theory]
    [MemberData(nameof(Solutions))]
    public void A_solution_holds_each_control_a_tenth_of_a_second_and_spaces_its_presses(string scene)
    {
        Assert.Empty(Faults(InputScript.Load(ShippedLevels.SolutionOf(scene)).Commands));
    }

    [Theory]
    [InlineData("1.00 down Jump\n1.05 up Jump", "Jump held 0.05 s at 1.00")]
    [InlineData("1.00 down Right\n1.04 down Jump\n1.20 up Jump", "Jump pressed 0.04 s after Right at 1.04")]
    [InlineData("1.00 down Right\n1.00 down Jump\n1.20 up Jump\n1.30 down Jump\n1.40 up Jump", "")] // a chord, then a second press
    [InlineData("1.00 down Jump\n1.10 up Jump\n1.15 down Jump\n1.30 up Jump", "")] // the same control again soon is a double tap
    [InlineData("1.00 down Right\n1.50 click Play\n1.52 down Jump\n1.70 up Jump", "")] // clicks are no presses
    public void The_rules_catch_short_holds_and_crowded_presses(string script, string fault)
    {
        List<string> faults = Faults(InputScript.Parse(script, "line.txt").Commands);
        if (fault.Length == 0) Assert.Empty(faults);
        else Assert.Equal([fault], faults);
    }

    private static List<string> Faults(IReadOnlyList<ScriptCommand> commands)
    {
        var faults = new List<string>();
        var pressedAt = new Dictionary<string, float>();
        ScriptCommand? lastPress = null;
        foreach (ScriptCommand c in commands.OrderBy(c => c.Seconds))
        {
            if (c.Action == ScriptAction.Down)
            {
                if (lastPress != null && lastPress.Control != c.Control && c.Seconds > lastPress.Seconds
                    && c.Seconds - lastPress.Seconds < Shortest - Written)
                    faults.Add($"{c.Control} pressed {c.Seconds - lastPress.Seconds:0.00} s after {lastPress.Control} at {c.Seconds:0.00}");
                pressedAt[c.Control] = c.Seconds;
                lastPress = c;
            }
            else if (c.Action == ScriptAction.Up && pressedAt.Remove(c.Control, out float from) && c.Seconds - from < Shortest - Written)
            {
                faults.Add($"{c.Control} held {c.Seconds - from:0.00} s at {from:0.00}");
            }
        }
        return faults;
    }
}
