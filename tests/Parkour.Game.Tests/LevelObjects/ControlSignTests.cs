using System.Text.Json;
using Parkour.Engine;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.LevelObjects;

public class ControlSignTests
{
    /// <summary>The controls of the shipped binding table that have a key, each shown as "key-of-Control".</summary>
    private sealed class ShippedKeys : IControlKeyNames
    {
        private readonly HashSet<string> m_Keyed = new();

        public ShippedKeys()
        {
            string file = Path.Combine(ShippedContent.Root, "input", "bindings.json");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            foreach (JsonElement control in doc.RootElement.GetProperty("controls").EnumerateArray())
                if (control.GetProperty("keys").GetArrayLength() > 0) m_Keyed.Add(control.GetProperty("name").GetString()!);
        }

        public string? KeyOf(string control) => m_Keyed.Contains(control) ? $"key-of-{control}" : null;
    }

    private sealed class Keys(Dictionary<string, string> a_Names) : IControlKeyNames
    {
        public string? KeyOf(string control) => a_Names.GetValueOrDefault(control);
    }

    [Theory]
    [InlineData("{Sprint} + run: sprint", "Shift + run: sprint")]
    [InlineData("{Down} + {Jump}: drop", "S + Space: drop")]
    [InlineData("no controls", "no controls")]
    [InlineData("{Nothing}: unknown shows its name", "Nothing: unknown shows its name")]
    [InlineData("a brace { left open", "a brace { left open")]
    [InlineData("{Jump}", "Space")]
    public void A_sign_names_each_control_by_its_key(string text, string shown)
    {
        var keys = new Keys(new() { ["Sprint"] = "Shift", ["Down"] = "S", ["Jump"] = "Space" });
        Assert.Equal(shown, ControlSign.Fill(text, keys));
    }

    [Fact]
    public void The_signs_follow_the_players_keys()
    {
        var run = ShippedContent.NewRun();
        run.Runtime.KeyNames = new Keys(new() { ["Sprint"] = "Q", ["Down"] = "J", ["Dash"] = "L" });
        run.Boot("W1L5");
        run.Run(5);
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
    public void Every_sign_of_world_one_names_controls_that_have_a_key_and_stands_clear_of_the_runner(string level)
    {
        var run = ShippedContent.NewRun();
        run.Runtime.KeyNames = new ShippedKeys();
        run.Boot(level);
        run.Run(5);
        ControlSign[] signs = run.Runtime.FindObjectsOfType<ControlSign>();
        Assert.NotEmpty(signs);
        foreach (ControlSign sign in signs)
        {
            Assert.Contains("key-of-", sign.m_Label!.Text);
            Assert.DoesNotContain("{", sign.m_Label.Text);
            foreach (string control in sign.m_Text.Split('{').Skip(1).Select(part => part[..part.IndexOf('}')]))
                Assert.Contains($"key-of-{control}", sign.m_Label.Text);
            // drawing only: nothing in it can stop or trigger a runner
            Assert.Null(sign.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.True(sign.Transform.Position.z > 2f, $"{sign.Name} stands in the runner's lane");
        }
        Assert.Empty(run.Log.Errors);
    }
}
