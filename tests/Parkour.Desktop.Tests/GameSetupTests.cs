/*
 * Runs the game's set-up against a small content folder with deliberate faults, once with the
 * controls read alongside and once without, and expects the same outcome. The constructor writes
 * the folder, Prepare turns arguments into a finished set-up, and the tests inspect the runtime it
 * leaves behind. xUnit makes a new instance for each case, so no case sees another's folder.
 */
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests;

/// <summary>The set-up a window run does on worker threads ends as the one a headless run does in order.</summary>
public sealed class GameSetupTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases and parallel runs out of each other's folders.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-setup-" + Guid.NewGuid().ToString("N"));

    public GameSetupTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "scenes"));
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "input"));
        // Two faults found at boot, in this order: the bindings, then the boot scene.
        File.WriteAllText(Path.Combine(m_Dir, "content", "input", "bindings.json"), "{ \"controls\": 3 }");
        File.WriteAllText(Path.Combine(m_Dir, "content", "scenes", SceneNames.Boot + ".json"), "{ \"objects\": [ { \"name\": 4 } ] }");
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here only leaves the folder behind.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Goes through the real command-line parser, and hands back the error text so that a failed
    /// assertion can show it.
    /// </summary>
    private (GameSetup Setup, bool Ok, string Stderr) Prepare(bool alongside, params string[] args)
    {
        string[] all = [.. args, "--content", Path.Combine(m_Dir, "content"), "--data-dir", Path.Combine(m_Dir, "data")];
        CommandLineOptions options = CommandLine.Parse(all);
        var err = new StringWriter();
        var setup = new GameSetup(options, ContentFolder.Find(options.ContentDir), null, err);
        bool ok = setup.Prepare(controlsAlongside: alongside);
        return (setup, ok, err.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_the_errors_and_the_boot_scene_come_out_the_same_with_the_controls_read_alongside(bool alongside)
    {
        (GameSetup setup, bool ok, string err) = Prepare(alongside);
        // Faulty bindings and a faulty boot scene are reported but do not stop the set-up.
        Assert.True(ok, err);
        Runtime runtime = setup.Runtime!;

        // Keeps the order in which the errors were raised. Checking by index therefore proves that
        // the bindings error comes before the boot scene's, even when the controls are read
        // alongside.
        string[] errors = runtime.Reports.Events.Where(e => e.Kind == RunReport.ErrorEvent).Select(e => e.Detail).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("content/input/bindings.json: ", errors[0]);
        Assert.EndsWith("playing with the built-in bindings", errors[0]);
        Assert.Contains(SceneNames.Boot, errors[1]);

        ControlMixer mixer = Assert.IsType<ControlMixer>(Assert.Single(runtime.Devices));
        Assert.Same(setup.Mixer, mixer);
        // The broken table must leave the full built-in set, compared by name and in order.
        Assert.Equal(InputBindings.Shipped.Controls.Select(c => c.Name), mixer.Bindings.Controls.Select(c => c.Name));
        Assert.Equal(SceneNames.MainMenu, runtime.Launch.FirstScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_scene_that_cannot_be_is_said_and_nothing_is_booted(bool alongside)
    {
        (GameSetup setup, bool ok, string err) = Prepare(alongside, "--scene", "W9L9");
        // Unlike the content faults above, an unknown first scene makes Prepare fail. The runtime
        // exists even so, and can be asked which scene is active.
        Assert.False(ok);
        Assert.Contains("no scene named 'W9L9'", err);
        Assert.Equal("", setup.Runtime!.Scenes.ActiveSceneName);
    }
}
