/*
 * Checks that signs show the player's keys in place of control names written in braces.
 * ControlSign.Fill is tested directly on strings, then through booted levels, where a key table is
 * put on the Runtime before the level boots and the labels are read after it has run a little.
 * ShippedKeys builds its table from the shipped binding file and Keys from pairs given in the
 * test.
 */
using System.Text.Json;
using Parkour.Engine.Physics;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Input;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.LevelObjects;

public class ControlSignTests
{
    /// <summary>The controls of the shipped binding table, each with a key shown as "key-of-Control" when it has one.</summary>
    private static BoundTable ShippedKeys()
    {
        // Comments in the binding file are skipped because the JSON parser rejects them by
        // default. A control without keys is still bound, to an empty list, so it counts as known
        // but has nothing to show.
        var table = new BoundTable();
        string file = Path.Combine(ShippedContent.Root, "input", "bindings.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (JsonElement control in doc.RootElement.GetProperty("controls").EnumerateArray())
        {
            string name = control.GetProperty("name").GetString()!;
            table.Bind(name, control.GetProperty("keys").GetArrayLength() > 0 ? [$"key-of-{name}"] : []);
        }
        return table;
    }

    /// <summary>
    /// Binds "Z" as a second key to each control, so a sign that showed the last key, or both,
    /// would fail the comparison.
    /// </summary>
    private static BoundTable Keys(params (string Control, string Key)[] a_Keys)
    {
        var table = new BoundTable();
        foreach ((string control, string key) in a_Keys) table.Bind(control, [key, "Z"]);
        return table;
    }

    [Theory]
    [InlineData("{Sprint} + run: sprint", "Shift + run: sprint")]
    [InlineData("{Down} + {Jump}: drop", "S + Space: drop")]
    [InlineData("no controls", "no controls")]
    [InlineData("{Nothing}: unknown shows its name", "Nothing: unknown shows its name")]
    [InlineData("a brace { left open", "a brace { left open")]
    [InlineData("{Jump}", "Space")]
    [InlineData("{Crouch}: no key shows its name", "Crouch: no key shows its name")]
    public void A_sign_names_each_control_by_its_key(string text, string shown)
    {
        // Crouch is in the table with no key, while Nothing is not in it at all; both must fall
        // back to the bare name.
        BoundTable keys = Keys(("Sprint", "Shift"), ("Down", "S"), ("Jump", "Space")).Bind("Crouch", []);
        Assert.Equal(shown, ControlSign.Fill(text, keys));
    }

    [Fact]
    public void The_signs_follow_the_players_keys()
    {
        var run = ShippedContent.NewRun();
        Keys(("Sprint", "Q"), ("Down", "J"), ("Dash", "L")).On(run.Runtime);
        run.Boot("W1L5");
        run.Run(5);
        // The texts are sorted because the order in which the signs are found does not matter
        // here.
        string[] texts = run.Runtime.FindObjectsOfType<ControlSign>().Select(s => s.m_Label!.Text).Order().ToArray();
        Assert.Equal(["J at a sprint: slide", "L + arrows in a jump: dash", "Q + run: sprint"], texts);
    }

    [Theory]
    [InlineData("W1L1")]
    [InlineData("W1L2")]
    [InlineData("W1L3")]
    [InlineData("W1L4")]
    [InlineData("W1L5")]
    [InlineData("W1L6")]
    [InlineData("W4L1")]
    [InlineData("W4L2")]
    [InlineData("W4L3")]
    [InlineData("W4L4")]
    [InlineData("W4L5")]
    public void Every_sign_of_a_teaching_level_names_controls_that_have_a_key_and_stands_clear_of_the_runner(string level)
    {
        var run = ShippedContent.NewRun();
        ShippedKeys().On(run.Runtime);
        run.Boot(level);
        run.Run(5);
        ControlSign[] signs = run.Runtime.FindObjectsOfType<ControlSign>();
        Assert.NotEmpty(signs);
        foreach (ControlSign sign in signs)
        {
            // The key names contain the control's name, so a sign that fell back to "Jump" for
            // want of a key would lack "key-of-Jump" and fail.
            Assert.Contains("key-of-", sign.m_Label!.Text);
            Assert.DoesNotContain("{", sign.m_Label.Text);
            // Takes the control names out of the raw text. "{Down} + {Jump}: drop" splits into an
            // empty piece, "Down} + " and "Jump}: drop"; the first piece lies before any brace and
            // is skipped, and the others are cut at the closing brace to Down and Jump.
            foreach (string control in sign.m_Text.Split('{').Skip(1).Select(part => part[..part.IndexOf('}')]))
                Assert.Contains($"key-of-{control}", sign.m_Label.Text);
            // drawing only: nothing in it can stop or trigger a runner
            Assert.Null(sign.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.True(sign.Transform.Position.z > 2f, $"{sign.Name} stands in the runner's lane");
        }
        Assert.Empty(run.Log.Errors);
    }
}
