/*
 * Pins down what CommandLine.Parse accepts and refuses: a full set of options, an empty line, and
 * bad lines that must each raise a CommandLineException. The tests share no state; each parses its
 * own arguments and looks at the options or the message.
 */
using Parkour.Desktop.Cli;

namespace Parkour.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        CommandLineOptions o = CommandLine.Parse(new[]
        {
            "--scene", "W2L4", "--headless", "--frames", "120", "--input-script", "a.txt",
            "--report", "r.json", "--data-dir", "d", "--no-ad-fill", "--no-ghost", "--until-end", "--unpaced",
        });
        Assert.Equal("W2L4", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.txt", o.InputScript);
        Assert.Equal("r.json", o.Report);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.NoAdFill);
        Assert.True(o.NoGhost);
        Assert.True(o.UntilEnd);
        Assert.True(o.Unpaced);
        // An option that was not given stays null.
        Assert.Null(o.Screenshot);
        Assert.Equal("out", CommandLine.Parse(["--frames-dir", "out"]).FramesDir);
        // The size reads as width, then height.
        Assert.Equal((1920, 1080), CommandLine.Parse(["--window", "1920x1080"]).WindowSize);
    }

    [Fact]
    public void No_arguments_means_a_plain_windowed_run()
    {
        CommandLineOptions o = CommandLine.Parse(Array.Empty<string>());
        // Compares against a fresh instance, so it relies on the options comparing by value, and a
        // new default is covered without editing this test.
        Assert.Equal(new CommandLineOptions(), o);
    }

    /// <summary>
    /// Each expected text is a fragment of the message, usually with the offending value quoted. In
    /// "--scene --headless" the second option must not be swallowed as the scene's name, while
    /// "--frames -5" must reach the number check and be refused there as '-5'.
    /// </summary>
    [Theory]
    [InlineData("--sceen MainMenu", "Unknown option '--sceen'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames -5", "not '-5'")]
    [InlineData("--frames 5 --frames 6", "--frames given more than once")]
    [InlineData("MainMenu", "Unexpected argument 'MainMenu'")]
    [InlineData("--window 640x360", "at least 854x480, not '640x360'")]
    [InlineData("--window 1920", "not '1920'")]
    [InlineData("--window 1920x-1080", "not '1920x-1080'")]
    [InlineData("--headless --screenshot s.png", "cannot be used with --headless")]
    [InlineData("--headless --frames-dir frames", "--frames-dir needs a window")]
    [InlineData("--make MyFirst --headless", "--make opens the level it names in the window")]
    [InlineData("--make MyFirst --scene W1L1", "--make opens the level it names in the window")]
    [InlineData("--make MyFirst --check MyFirst.json", "--make opens the level it names in the window")]
    public void Rejects_bad_command_lines_naming_the_problem(string line, string expected)
    {
        // Splitting on single spaces means no argument in these cases can itself contain a space.
        // Assert.Throws wants exactly this exception type, so a stray parsing exception fails the
        // test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }
}
