/*
 * Reads the named figures from the table in LEVELS.md, then measures two running jumps with the
 * shipped runner, one tapped and one held. Names join the two sides: table rows and measured keys
 * must form the same set, so a figure added or renamed on one side alone fails. Only then are the
 * values compared, within a tolerance that grows with the figure.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Control;

/// <summary>
/// The figures LEVELS.md gives level designers for planning jumps are what the shipped runner does: each is
/// measured here on flat ground and compared with the table in the page.
/// </summary>
public class DesignFiguresTests
{
    private const int TapSteps = 1;
    /// <summary>
    /// 100 steps of 0.02 s are 2 s. If the runner lands sooner, the button is never released during
    /// the jump.
    /// </summary>
    private const int HoldSteps = 100;

    private static Dictionary<string, float> DocumentedFigures()
    {
        string doc = File.ReadAllText(Path.Combine(ShippedRoot(), "LEVELS.md"));
        int table = doc.IndexOf("<!-- figures -->", StringComparison.Ordinal);
        Assert.True(table >= 0, "LEVELS.md has no figures table");
        var figures = new Dictionary<string, float>();
        // Takes rows from the marker to the end of the page. The heading and the rule under it do
        // not match, as their second cell is not a plain number. A repeated name keeps its last
        // value.
        foreach (Match m in Regex.Matches(doc[table..], @"^\| (?<name>[^|]+?) \| (?<value>[0-9.]+) \|$", RegexOptions.Multiline))
            figures[m.Groups["name"].Value] = float.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
        return figures;
    }

    /// <summary>
    /// The compiler fills in the caller's source path, so call this without an argument. The search
    /// then starts in the source tree, not in the build output.
    /// </summary>
    private static string ShippedRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => ContentLibrary.FindContentRoot(Path.GetDirectoryName(here))!;

    /// <summary>Runs to full speed, jumps holding Jump for the given steps; speed, apex above the start, reach and time in the air.</summary>
    private static (float speed, float apex, float reach, float air, float height, float width) RunningJump(int holdSteps)
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 400f, 0f);
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        var capsule = runner.GetComponent<ControlledCapsuleCollider>()!;
        level.Frames(2);
        level.Pad.Horizontal = 1f;
        level.Frames(150);
        float speed = capsule.GetVelocity().x;
        // Taken after the 150-frame run-up, so reach and apex leave the run-up out.
        Vec3 start = runner.Transform.Position;
        level.Pad.Hold("Jump");
        float apex = start.y;
        int steps = 0;
        bool airborne = false;
        while (steps < 500)
        {
            // Released before the frame runs, so a hold of 1 is pressed for the first step only.
            if (steps == holdSteps) level.Pad.Release("Jump");
            level.Frames(1);
            steps++;
            apex = MathF.Max(apex, runner.Transform.Position.y);
            // The runner may still count as grounded just after the press, so ground contact ends
            // the loop only once it has been airborne.
            if (!capsule.IsGrounded()) airborne = true;
            else if (airborne) break;
        }
        // The loop also stops at 500 steps; this catches a jump that never began or never came
        // down.
        Assert.True(airborne && capsule.IsGrounded(), "the jump never landed");
        // Time in the air is counted from the press, in steps of 0.02 s. Height is the capsule's
        // length plus a radius at each end.
        return (speed, apex - start.y, runner.Transform.Position.x - start.x, steps * 0.02f,
            capsule.GetLength() + 2f * capsule.GetRadius(), 2f * capsule.GetRadius());
    }

    [Fact]
    public void The_figures_for_planning_jumps_are_the_shipped_runners()
    {
        Dictionary<string, float> doc = DocumentedFigures();
        var tapped = RunningJump(TapSteps);
        var held = RunningJump(HoldSteps);
        var measured = new Dictionary<string, float>
        {
            ["runner height"] = held.height,
            ["runner width"] = held.width,
            ["run speed (units/s)"] = held.speed,
            ["jump height, tapped"] = tapped.apex,
            ["jump height, held"] = held.apex,
            ["running jump reach, tapped"] = tapped.reach,
            ["running jump reach, held"] = held.reach,
            ["time in the air, held jump (s)"] = held.air,
        };
        // Both sides are sorted, so the order of rows in the page does not matter.
        Assert.Equal(measured.Keys.Order(), doc.Keys.Order());
        // The margin is 0.05 plus 1% of the measured value: a measured 10 allows 0.15 either way.
        foreach ((string name, float value) in measured)
            Assert.True(MathF.Abs(value - doc[name]) <= 0.05f + 0.01f * MathF.Abs(value), $"LEVELS.md says {name} is {doc[name]}; the runner measures {value:0.00}");
    }
}
