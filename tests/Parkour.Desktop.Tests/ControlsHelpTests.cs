/*
 * Prepares a headless run over a temporary content folder and reads the control table back from
 * its runtime, so the checks cover the path from bindings.json to the names shown. One test leaves
 * the file out and expects the shipped table; the other edits one binding in the shipped JSON and
 * expects the new key.
 */
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Game.Input;

namespace Parkour.Desktop.Tests;

/// <summary>The help screen's table is the binding table the run plays with, in the player's names.</summary>
public sealed class ControlsHelpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-help-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail a test that has otherwise passed.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Null writes no bindings.json, which leaves the run with the shipped table.
    /// </summary>
    private IControlBindings TableOfARunWith(string? bindingsJson)
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "input"));
        if (bindingsJson != null) File.WriteAllText(Path.Combine(m_Dir, "content", "input", "bindings.json"), bindingsJson);
        CommandLineOptions options = CommandLine.Parse(["--headless", "--content", Path.Combine(m_Dir, "content"), "--data-dir", Path.Combine(m_Dir, "data")]);
        var setup = new GameSetup(options, ContentFolder.Find(options.ContentDir), null, new StringWriter());
        // Prepare has to come first: the runtime is read from the setup straight afterwards.
        setup.Prepare();
        return ControlBindings.Of(setup.Runtime!)!;
    }

    private static string ShippedJson()
    {
        string root = ContentFolder.Find(null)!;
        return File.ReadAllText(Path.Combine(root, InputBindings.ContentPath));
    }

    [Fact]
    public void Every_control_of_the_shipped_table_is_listed_with_its_keys_and_pad_buttons()
    {
        IControlBindings table = TableOfARunWith(null);
        // Compares the names in order, so a reordered list fails too.
        Assert.Equal(InputBindings.Shipped.ControlNames, table.Controls);
        // Both Shifts read "Shift": named once.
        Assert.Equal(("Shift", "LB, RB"), (table.KeysShown("Sprint"), table.PadButtonsShown("Sprint")));
        Assert.Equal(("A, Left arrow", "D-pad left"), (table.KeysShown("Left"), table.PadButtonsShown("Left")));
        // A control no key works has nothing in its keys, and the screen says so.
        Assert.Equal("", table.KeysShown("Crouch"));
    }

    [Fact]
    public void A_rebound_control_shows_its_new_key()
    {
        string json = ShippedJson().Replace("\"keys\": [\"E\", \"K\"]", "\"keys\": [\"Q\"]");
        // Replace returns the text unchanged when the pattern is not found, so this stops the test
        // here if the shipped file's keys or spacing change.
        Assert.Contains("\"keys\": [\"Q\"]", json);
        IControlBindings table = TableOfARunWith(json);
        Assert.Equal("Q", table.KeysShown("Dash"));
    }
}
