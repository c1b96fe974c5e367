/*
 * Pins the text format of input scripts: what InputScript.Parse accepts, the order its commands
 * come out in, and how errors point at their source. Parsing cases pass the text with a made-up
 * file name; only the last case goes to disk through InputScript.Load. Bad input must surface as
 * InputScriptException, with a message that opens with the file.
 */
using Parkour.Desktop.Input;

namespace Parkour.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Reads_commands_skipping_comments_and_blank_lines_in_time_order()
    {
        const string text = "# a level run\n\n1.5 up Right   # let go\n0.25 down Right\n  2 click Play Again\n1.5 down Jump\r\n";
        InputScript s = InputScript.Parse(text, "run.txt");
        Assert.Collection(s.Commands,
            c => Assert.Equal((0.25f, ScriptAction.Down, "Right", 4), (c.Seconds, c.Action, c.Control, c.Line)),
            c => Assert.Equal((1.5f, ScriptAction.Up, "Right", 3), (c.Seconds, c.Action, c.Control, c.Line)),
            c => Assert.Equal((1.5f, ScriptAction.Down, "Jump", 6), (c.Seconds, c.Action, c.Control, c.Line)),
            c => Assert.Equal((2f, ScriptAction.Click, "Play Again"), (c.Seconds, c.Action, c.Target)));
    }

    [Theory]
    [InlineData("0 down Left\nsoon down Left", 2, "'soon' is not a time")]
    [InlineData("-1 down Left", 1, "is not a time")]
    [InlineData("1 press Left", 1, "unknown action 'press'")]
    [InlineData("\n\n1 down left", 3, "unknown control 'left'")]
    [InlineData("1 down 0", 1, "unknown control '0'")]
    [InlineData("1 down Left Right", 1, "unknown control 'Left Right'")]
    [InlineData("1 click", 1, "expected '<seconds>")]
    [InlineData("# fine\n2", 2, "expected '<seconds>")]
    public void A_malformed_line_names_file_and_line(string text, int line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "levels/w1.txt"));
        Assert.StartsWith($"levels/w1.txt:{line}: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        string path = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.StartsWith(path, e.Message);
    }
}
