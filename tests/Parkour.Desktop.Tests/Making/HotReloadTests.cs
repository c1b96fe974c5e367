/*
 * Runs a headless game on a copy of W1L1 in a temporary data folder, changes files on disk under
 * it and checks what the running level does. Each test makes a Maker, which owns the folder, the
 * game and the watch's clock. Time passes only through Maker.Frames, so a test writes a file,
 * steps some frames and then reads Reloads, Problem and the step's height. The height tells which
 * version of the level is built: 2 for the copied file, 6 for the edited one.
 */
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Making;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests.Making;

/// <summary>
/// Hot reload as a maker meets it: a save builds the level again with the runner where it was, a broken save keeps
/// the last good level and says why, and mending, replacing or deleting the file, or changing a template, all end well.
/// </summary>
public class HotReloadTests
{
    /// <summary>
    /// Reads as x, y, width and height: the box starts at y -10 and is 12 high, so its top is at 2.
    /// The raised one is 16 high, with its top at 6. The text must match W1L1.json to the
    /// character, or Replace changes nothing and the height checks fail.
    /// </summary>
    private const string StepBox = "[24, -10, 6, 12,";
    private const string RaisedStepBox = "[24, -10, 6, 16,";

    private sealed class Maker : IDisposable
    {
        /// <summary>
        /// Seconds on the clock HotReload reads. Only Frames moves it, so the tests do not depend
        /// on real time.
        /// </summary>
        private double m_Now;

        public Maker(string? templatesFrom = null)
        {
            Data = Directory.CreateTempSubdirectory("parkour-reload-").FullName;
            Directory.CreateDirectory(Path.Combine(Data, "levels"));
            // The level goes under a name of its own, so it is opened from the data folder and the
            // shipped file is left alone.
            File.WriteAllText(Level, File.ReadAllText(Path.Combine(ShippedLevels.Root, "scenes", "W1L1.json")));
            Content = templatesFrom ?? ShippedLevels.Root;
            var setup = new GameSetup(new CommandLineOptions { Scene = "MyFirst", Headless = true, DataDir = Data }, Content, null, TextWriter.Null)
            {
                Quiet = true,
            };
            // Runtime and Content are read from the set-up only after Prepare has succeeded; the
            // null-forgiving marks below rely on that.
            Assert.True(setup.Prepare());
            Runtime = setup.Runtime!;
            // The lambda reads the field at each call, so the watch sees the time as Frames moves
            // it on.
            Reload = new HotReload(Runtime, setup.Content!, () => m_Now);
            // The scene is not taken as open straight after Prepare: ten frames let it open, and
            // the assertion stops a test whose level never did.
            Frames(10);
            Assert.Equal("MyFirst", Runtime.Scenes.ActiveSceneName);
        }

        public string Data { get; }
        public string Content { get; }
        public string Level => Path.Combine(Data, "levels", "MyFirst.json");
        public Runtime Runtime { get; }
        public HotReload Reload { get; }

        /// <summary>Frames of 1/60 s, the watch's clock going with them.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The clock moves before the frame runs, so the frame already sees the new time.
                m_Now += 1.0 / 60.0;
                Runtime.Frame(1f / 60f);
            }
        }

        public Vec3 Runner => PlayerLookup.FindHumanRunner(Runtime)!.Transform.Position;

        /// <summary>The top of the level's first step, read off its built colliders.</summary>
        public float StepTop => Runtime.FindObjectsOfType<Collider>()
            .Where(c => !c.IsTrigger && c.Bounds.min.x is > 23.9f and < 24.1f).Select(c => c.Bounds.max.y).DefaultIfEmpty(float.NaN).Max();

        public void Dispose() => Directory.Delete(Data, recursive: true);
    }

    [Fact]
    public void A_save_builds_the_level_again_within_half_a_second_and_the_runner_keeps_its_place()
    {
        using var m = new Maker();
        // Moves the runner away from the start at x 3, so a reload that put it back at the start
        // would fail the range check on x.
        PlayerLookup.FindHumanRunner(m.Runtime)!.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.SpawnAndResetAtPosition(new Vec3(12f, 1.1f, 0f));
        m.Frames(5);
        Vec3 before = m.Runner;
        // StepTop is NaN when no solid collider starts at x 24, so this fails on a missing step as
        // well as on a wrong height.
        Assert.Equal(2f, m.StepTop, 2);
        File.WriteAllText(m.Level, File.ReadAllText(m.Level).Replace(StepBox, RaisedStepBox, StringComparison.Ordinal));
        // 30 frames of 1/60 s are the half second the test's name promises.
        m.Frames(30);
        Assert.Equal(1, m.Reload.Reloads);
        Assert.Null(m.Reload.Problem);
        Assert.Equal(6f, m.StepTop, 2);
        Assert.InRange(m.Runner.x, before.x - 0.5f, before.x + 0.5f);
    }

    [Fact]
    public void A_broken_save_keeps_the_last_good_level_and_says_where_until_it_is_mended()
    {
        using var m = new Maker();
        string good = File.ReadAllText(m.Level);
        // The first brace opens the whole file, the second an object inside it. Taking out the
        // second leaves the braces unbalanced, so the file no longer parses.
        int brace = good.IndexOf('{', good.IndexOf('{') + 1);
        File.WriteAllText(m.Level, good.Remove(brace, 1));
        m.Frames(30);
        Assert.Equal(0, m.Reload.Reloads);
        Assert.Matches(@"^levels/MyFirst\.json: line \d+, column \d+: ", m.Reload.Problem);
        Assert.Equal("MyFirst", m.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(2f, m.StepTop, 2);

        // Mends the brace and raises the step in one save, so the new height proves that the
        // mended file was built and not just accepted.
        File.WriteAllText(m.Level, good.Replace(StepBox, RaisedStepBox, StringComparison.Ordinal));
        m.Frames(30);
        Assert.Null(m.Reload.Problem);
        // One, not two: the broken save was never counted as a reload.
        Assert.Equal(1, m.Reload.Reloads);
        Assert.Equal(6f, m.StepTop, 2);
    }

    [Fact]
    public void A_file_replaced_by_another_is_read_and_a_deleted_one_leaves_the_level_running()
    {
        using var m = new Maker();
        string replaced = m.Level + ".new";
        File.WriteAllText(replaced, File.ReadAllText(m.Level).Replace(StepBox, RaisedStepBox, StringComparison.Ordinal));
        // The path now holds another file, moved in whole, rather than the old file written over.
        // The watch has to notice this kind of save too.
        File.Move(replaced, m.Level, overwrite: true);
        m.Frames(30);
        Assert.Equal(6f, m.StepTop, 2);

        File.Delete(m.Level);
        m.Frames(30);
        Assert.Contains("no such scene file", m.Reload.Problem);
        Assert.Equal("MyFirst", m.Runtime.Scenes.ActiveSceneName);
        // Still the raised step: deleting the file sets Problem but does not take down what was
        // built.
        Assert.Equal(6f, m.StepTop, 2);
    }

    [Fact]
    public void A_changed_template_builds_the_level_again()
    {
        // A copy of the game's content, so one of its templates can be edited.
        string content = Directory.CreateTempSubdirectory("parkour-reload-content-").FullName;
        // Folders come first, because File.Copy does not create the folder it copies into.
        foreach (string dir in Directory.GetDirectories(ShippedLevels.Root, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(ShippedLevels.Root, content, StringComparison.Ordinal));
        foreach (string file in Directory.GetFiles(ShippedLevels.Root, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(ShippedLevels.Root, content, StringComparison.Ordinal));
        try
        {
            // Scoped to the try block, so the Maker is disposed before the finally clause deletes
            // the content it runs on.
            using var m = new Maker(content);
            string star = Path.Combine(content, "templates", "Star.json");
            Assert.Contains(star, m.Reload.Watched);
            // A comment line changes the file but not the template's data, so the reload must come
            // from the change itself. Problem staying null shows that the comment is accepted.
            File.AppendAllText(star, "\n// edited\n");
            m.Frames(30);
            Assert.Equal(1, m.Reload.Reloads);
            Assert.Null(m.Reload.Problem);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
