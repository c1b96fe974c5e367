/*
 * Tests the parts of make mode that need no window, on W1L1 or altered copies of it. DataFolder
 * lays out a maker's folder and MakeTarget.Resolve finds the level and its solution in it;
 * LevelTrial plays the two once, and MakeCheck does so on a worker after each Rerun. OpenHeadless
 * opens a shipped scene for the tests of runner placement, free view and outlines, which step its
 * frames by hand. The last test builds its own game instead, because it saves over the level file
 * while the game runs. Expected coordinates come from W1L1's own numbers, so editing that level
 * can break tests here.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Making;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Game.GameFlow;
using Parkour.Game.Making;
using Parkour.Game.Presentation;

namespace Parkour.Desktop.Tests.Making;

/// <summary>Make mode's headless half: the solution's road, the check run again after a save, the runner put at a point, the free view and the outlines.</summary>
public class MakeModeTests
{
    private static string W1L1Text => File.ReadAllText(Path.Combine(ShippedLevels.Root, "scenes", "W1L1.json"));

    // W1L1 with its first step moved 8 units nearer the start: its solution then jumps into the pit after it.
    private static string W1L1StepMoved => W1L1Text.Replace("[24, -10, 6, 12,", "[16, -10, 6, 12,", StringComparison.Ordinal);

    /// <summary>A data folder with levels/MyFirst.json (and its solution beside it, when given).</summary>
    private static string DataFolder(string level, bool withSolution = true)
    {
        // A new folder for each call, so a test can overwrite or break its level without touching
        // another's.
        string data = Directory.CreateTempSubdirectory("parkour-make-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        File.WriteAllText(Path.Combine(data, "levels", "MyFirst.json"), level);
        // The solution takes the level's name and folder with .txt for .json, which is where
        // MakeTarget looks for a level in the data folder.
        if (withSolution) File.Copy(ShippedLevels.SolutionOf("W1L1"), Path.Combine(data, "levels", "MyFirst.txt"));
        return data;
    }

    /// <summary>
    /// Returns a game with the scene open and at least one frame run after it was seen to be
    /// active. The scene must be one of the shipped ones, as no data folder is given.
    /// </summary>
    private static Runtime OpenHeadless(string scene, string? script = null)
    {
        var setup = new GameSetup(new CommandLineOptions { Scene = scene, Headless = true, NoGhost = true }, ShippedLevels.Root, null, TextWriter.Null)
        {
            Sandbox = true,
            Quiet = true,
        };
        Assert.True(setup.Prepare());
        // The mixer is there only after Prepare, and the script is added before the first frame is
        // run.
        if (script != null) setup.Mixer!.Add(new ScriptedInput(InputScript.Load(script, setup.Mixer.Bindings)));
        Runtime runtime = setup.Runtime!;
        // Stops after 30 frames, so a scene that never opens fails at the assertion below instead
        // of looping for ever.
        for (int f = 0; f < 30 && runtime.Scenes.ActiveSceneName != scene; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        Assert.Equal(scene, runtime.Scenes.ActiveSceneName);
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        return runtime;
    }

    private static Vec3 RunnerAt(Runtime runtime) => PlayerLookup.FindHumanRunner(runtime)!.Transform.Position;

    [Fact]
    public void The_solution_played_headless_gives_the_runners_road_from_the_start_to_the_finish_and_marks_where_it_died()
    {
        string data = DataFolder(W1L1Text);
        MakeTarget target = MakeTarget.Resolve("MyFirst", ShippedLevels.Root, data);
        InputScript script = InputScript.Load(target.Script);

        TrialResult good = LevelTrial.Run(target.File, ShippedLevels.Root, InputBindings.Shipped, script);
        // The problems and the play line become the failure message, so a failed trial explains
        // itself.
        Assert.True(good.Passed, string.Join("\n", good.Problems) + good.PlayLine);
        // A run without a death is one unbroken piece. Single also returns it for the checks on
        // its ends.
        IReadOnlyList<Vec2> road = Assert.Single(good.Track!.Pieces);
        Assert.Empty(good.Track.Deaths);
        // From the start point (3, 1.05) to the finish trigger at x 130, and up the steps on the way.
        Assert.InRange(road[0].x, 2.5f, 3.5f);
        Assert.InRange(road[0].y, 0.5f, 1.5f);
        Assert.InRange(road[^1].x, 129f, 131f);
        // Both ends of the road lie low, so only its highest point shows that the climb was
        // recorded.
        Assert.True(road.Max(p => p.y) > 10f, "the road climbs the steps");

        // Resolve gave paths and not contents, so the same target and script serve for the changed
        // level.
        File.WriteAllText(target.File, W1L1StepMoved);
        TrialResult broken = LevelTrial.Run(target.File, ShippedLevels.Root, InputBindings.Shipped, script);
        Assert.False(broken.Passed);
        // The runner falls into the hole again after each respawn: the verdict tells of the first fall.
        Assert.NotEmpty(broken.Track!.Deaths);
        // The play line names the first fall, so it has to be compared with the first mark and no
        // other.
        Vec2 death = broken.Track.Deaths[0];
        // The mark is where the verdict says the runner died.
        Match said = Regex.Match(broken.PlayLine!, @"x (-?\d+\.\d), y (-?\d+\.\d)");
        Assert.True(said.Success, broken.PlayLine);
        // The play line gives one decimal, so it can be off by up to 0.05: 27.34 would print as
        // 27.3. The tolerance of 0.06 leaves a little over for float error.
        Assert.Equal(float.Parse(said.Groups[1].Value, CultureInfo.InvariantCulture), death.x, 0.06f);
        Assert.Equal(float.Parse(said.Groups[2].Value, CultureInfo.InvariantCulture), death.y, 0.06f);
    }

    [Fact]
    public void The_check_runs_again_on_its_worker_after_every_change_of_the_file()
    {
        string data = DataFolder(W1L1Text);
        MakeTarget target = MakeTarget.Resolve("MyFirst", ShippedLevels.Root, data);
        var check = new MakeCheck(target, ShippedLevels.Root, InputBindings.Shipped);
        // Rerun only asks for a check, which runs on the worker. Lines, Latest and Road are read
        // after Wait, when the result is in.
        check.Rerun();
        check.Wait();
        Assert.Contains(check.Lines(), l => Regex.IsMatch(l, @"^solution MyFirst\.txt: finished: score 19/20 in 0:\d\d\.\d\d, 0 deaths$"));
        Assert.True(check.Latest!.Passed);

        string text = File.ReadAllText(target.File);
        File.WriteAllText(target.File, text.Remove(text.IndexOf('{', text.IndexOf('{') + 1), 1));
        check.Rerun();
        check.Wait();
        // Latest follows the newest check even when the file does not parse. Its Track is null
        // because a level that cannot be read is not played.
        Assert.False(check.Latest!.Passed);
        Assert.Contains(check.Lines(), l => Regex.IsMatch(l, @"MyFirst\.json: line \d+, column \d+: malformed JSON"));
        Assert.Null(check.Latest.Track);
        // The last good level keeps running, and so its road stays drawn.
        Assert.NotNull(check.Road);

        // A check asked for while one runs comes after it, and only its result, of the newest file, is taken.
        File.WriteAllText(target.File, W1L1Text);
        // No Wait between this and the next Rerun, so the second request comes while the first may
        // still be running.
        check.Rerun();
        File.WriteAllText(target.File, W1L1StepMoved);
        check.Rerun();
        check.Wait();
        // Rerun was called four times but Done is 3: one for each of the first two calls, and one
        // for the last two together.
        Assert.Equal(3, check.Done);
        Assert.Contains(check.Lines(), l => l.StartsWith("solution MyFirst.txt: breaks at ", StringComparison.Ordinal));
        // Road now comes from the moved step's run. The good road kept through the broken save had
        // no deaths.
        Assert.NotEmpty(check.Road!.Deaths);
    }

    [Fact]
    public void A_level_without_its_solution_yet_is_checked_and_says_where_the_solution_goes()
    {
        string data = DataFolder(W1L1Text, withSolution: false);
        MakeTarget target = MakeTarget.Resolve("MyFirst", ShippedLevels.Root, data);
        var check = new MakeCheck(target, ShippedLevels.Root, InputBindings.Shipped);
        check.Rerun();
        check.Wait();
        // A missing solution is no failure: the level is still examined and passes. Track is null
        // since there was nothing to play.
        Assert.True(check.Latest!.Passed);
        Assert.Null(check.Latest.Track);
        Assert.Contains(check.Lines(), l => l.StartsWith("no solution yet: ", StringComparison.Ordinal) && l.Contains(Path.Combine("levels", "MyFirst.txt")));
    }

    /// <summary>
    /// The data: and content: prefixes belong to this test and are turned into real paths by Place,
    /// because the data folder is only made when a row runs. Script is named even when no such file
    /// exists: of the data rows only MyFirst.txt is on disk.
    /// </summary>
    public static TheoryData<string, string, string> Targets() => new()
    {
        // what --make is given, the file it opens and the solution it plays, relative to the data folder or the content
        { "MyFirst", "data:levels/MyFirst.json", "data:levels/MyFirst.txt" },
        { "Pack1Level", "data:levels/Pack1/Pack1Level.json", "data:levels/Pack1/Pack1Level.txt" },
        { "W1L2", "content:scenes/W1L2.json", "content:solutions/W1L2.txt" },
        { "data:levels/MyFirst.json", "data:levels/MyFirst.json", "data:levels/MyFirst.txt" },
        { "content:scenes/W2L1.json", "content:scenes/W2L1.json", "content:solutions/W2L1.txt" },
        { "data:Elsewhere.json", "data:Elsewhere.json", "data:Elsewhere.txt" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_level_is_found_by_name_or_path_with_its_solution_beside_it_or_among_the_games(string level, string file, string script)
    {
        string data = DataFolder(W1L1Text);
        Directory.CreateDirectory(Path.Combine(data, "levels", "Pack1"));
        File.WriteAllText(Path.Combine(data, "levels", "Pack1", "Pack1Level.json"), W1L1Text);
        File.WriteAllText(Path.Combine(data, "Elsewhere.json"), W1L1Text);
        // Cuts off the prefix, 5 characters for data: and 8 for content:, and joins the rest to
        // its folder. GetFullPath brings the separators to one form, so the paths can be compared
        // as text.
        string Place(string p) => Path.GetFullPath(p.StartsWith("data:", StringComparison.Ordinal)
            ? Path.Combine(data, p[5..])
            : p.StartsWith("content:", StringComparison.Ordinal) ? Path.Combine(ShippedLevels.Root, p[8..]) : p);

        // A level without a colon is passed on as a bare name and must be searched for. A prefixed
        // one is made a full path first and must be taken as it is.
        MakeTarget target = MakeTarget.Resolve(level.Contains(':') ? Place(level) : level, ShippedLevels.Root, data);
        Assert.Equal(Place(file), target.File);
        Assert.Equal(Place(script), target.Script);
        Assert.Equal(Path.GetFileNameWithoutExtension(Place(file)), target.Name);
    }

    /// <summary>
    /// In turn an unknown name, a path to a missing .json and a wrong extension. Notes.txt does not
    /// exist either, so its message shows that the extension is judged before the file is looked
    /// for.
    /// </summary>
    [Theory]
    [InlineData("NoSuchLevel", "there is no level named 'NoSuchLevel'")]
    [InlineData("missing/Gone.json", "no such level file")]
    [InlineData("levels/Notes.txt", "a level file is a .json file")]
    public void A_level_that_is_not_there_is_a_bad_command_line(string level, string expected)
    {
        string data = DataFolder(W1L1Text);
        var e = Assert.Throws<CommandLineException>(() => MakeTarget.Resolve(level, ShippedLevels.Root, data));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_runner_is_put_at_a_point_where_it_fits_and_plays_on_from_there()
    {
        Runtime runtime = OpenHeadless("W1L1");
        Assert.True(RunnerPlacement.PlaceAt(runtime, new Vec2(20f, 6f)));
        // One frame shows that the placement holds once the game runs on. The runner is already
        // falling, hence a range for y below and not 6 itself.
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        Vec3 at = RunnerAt(runtime);
        Assert.Equal(20f, at.x, 0.05f);
        Assert.InRange(at.y, 5f, 6f);
        // It falls from there to the ground (top at 0) and stands on it.
        for (int f = 0; f < 90; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        at = RunnerAt(runtime);
        Assert.Equal(20f, at.x, 0.05f);
        // The runner is 2 units high and its position is its middle, so standing on ground at 0
        // puts it near y 1.
        Assert.InRange(at.y, 0.9f, 1.2f);

        // Inside the ground it does not fit: the runner stays.
        Assert.False(RunnerPlacement.PlaceAt(runtime, new Vec2(5f, -5f)));
        // The point lay within the first ground block, x -10 to 24 and y -10 to 0. A frame is run
        // so that a move made in spite of the refusal would show.
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        Assert.Equal(20f, RunnerAt(runtime).x, 0.05f);
    }

    [Fact]
    public void The_free_view_stays_where_the_maker_put_it_while_the_runner_runs_and_follows_it_again_when_given_back()
    {
        string script = Path.Combine(Directory.CreateTempSubdirectory("parkour-make-").FullName, "run.txt");
        // Right is pressed at the start and never let go, so the runner keeps moving away from the
        // view.
        File.WriteAllText(script, "0.0 down Right\n");
        Runtime runtime = OpenHeadless("W1L1", script);
        Parkour.Engine.Rendering.Camera camera = runtime.FindObjectOfType<Parkour.Engine.Rendering.Camera>()!;
        var view = new FreeCamera();
        view.Pan(runtime, new Vec2(0f, 20f));
        // Taken after the pan and before the zoom: these are the values the view must hold, and
        // the size that the zoom divides.
        Vec2 put = view.Centre;
        float size = view.Size;
        // Zooming about the view's own centre must leave that centre where it is. A factor of 2
        // halves the size, as checked further down.
        view.Zoom(runtime, 2f, put);
        for (int f = 0; f < 60; f++)
        {
            // The order matters: the frame lets the game's own tracking move the camera, and Apply
            // then sets the free view over it.
            runtime.Frame(HeadlessFrontEnd.FrameSeconds);
            view.Apply(runtime);
        }
        // Without this the test could pass with a runner that stood still, where a following
        // camera would not move either.
        Assert.True(RunnerAt(runtime).x > 10f, "the runner ran on");
        // Both where the camera is and where the frame is drawn from.
        Assert.Equal(put.x, camera.Transform.Position.x, 0.01f);
        Assert.Equal(put.y, camera.Transform.Position.y, 0.01f);
        Assert.Equal(put.x, DrawnPose.PositionOf(camera.Transform).x, 0.01f);
        Assert.Equal(put.y, DrawnPose.PositionOf(camera.Transform).y, 0.01f);
        Assert.Equal(size / 2f, camera.OrthographicSize, 0.01f);

        view.Release(runtime);
        for (int f = 0; f < 120; f++)
        {
            runtime.Frame(HeadlessFrontEnd.FrameSeconds);
            // Apply is still called on each frame after Release, and must then leave the camera to
            // the tracker.
            view.Apply(runtime);
        }
        BasicCameraTracker tracker = camera.GetComponent<BasicCameraTracker>()!;
        Vec3 runner = RunnerAt(runtime);
        // The runner is still moving, so the camera need only be within 3 units of its place
        // beside the runner.
        Assert.Equal(runner.x + tracker.offset.x, camera.Transform.Position.x, 3f);
        Assert.Equal(runner.y + tracker.offset.y, camera.Transform.Position.y, 3f);
        // The runner's framing draws the view again, with the runner in it.
        Assert.True(camera.Transform.Drawn is { Active: true });
        // With OrthographicSize as half the view's height, 16/9 of it is half the width of a 16:9
        // view: a size of 9 gives 16. The runner must be within that distance of the drawn centre.
        Assert.Equal(runner.x, DrawnPose.PositionOf(camera.Transform).x, camera.OrthographicSize * 16f / 9f);
    }

    [Fact]
    public void The_outlines_show_the_levels_blocks_triggers_finish_start_points_and_bounds_but_not_the_runner()
    {
        Runtime runtime = OpenHeadless("W1L1");
        List<Outline> outlines = LevelOutlines.Of(runtime);
        // Corner 0 is the lowest x and y and corner 2 the opposite one, so the helper also fixes
        // the order in which corners are listed.
        static bool Is(Outline o, float x0, float y0, float x1, float y1)
            => o.Corners.Count == 4 && o.Corners[0] == new Vec2(x0, y0) && o.Corners[2] == new Vec2(x1, y1);

        // The first ground block [-10, -10, 34, 10], the finish trigger 1 × 6 at (130, 2).
        Assert.Contains(outlines, o => o.Kind == OutlineKind.Solid && Is(o, -10f, -10f, 24f, 0f));
        // Half of 1 × 6 on each side of (130, 2): x from 129.5 to 130.5 and y from -1 to 5.
        Assert.Contains(outlines, o => o.Kind == OutlineKind.Finish && Is(o, 129.5f, -1f, 130.5f, 5f));
        Assert.Contains(outlines, o => o.Kind == OutlineKind.Trigger);
        // The three start points, a runner's size about each: the first at (3, 1.05).
        Assert.Equal(3, outlines.Count(o => o.Kind == OutlineKind.StartPoint));
        // The runner is 0.5 wide and 2 high, so the outline reaches 0.25 and 1 from the point (3,
        // 1.05).
        Assert.Contains(outlines, o => o.Kind == OutlineKind.StartPoint && Is(o, 2.75f, 0.05f, 3.25f, 2.05f));
        LevelBounds bounds = runtime.FindObjectOfType<LevelBounds>()!;
        Assert.Contains(outlines, o => o.Kind == OutlineKind.Bounds && Is(o, bounds.Min.x, bounds.Min.y, bounds.Max.x, bounds.Max.y));

        // The runner's own capsule is no part of the level, wherever it runs.
        Assert.True(RunnerPlacement.PlaceAt(runtime, new Vec2(60f, 30f)));
        // The runner was moved off first because at the start its own outline would coincide with
        // a start point's, which is meant to be there.
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        Vec3 runner = RunnerAt(runtime);
        // Looks for an outline with all its corners within 1 across and 1.5 up or down of the
        // runner. One of the runner's size would fit that; a larger block passing nearby would
        // not.
        Assert.DoesNotContain(LevelOutlines.Of(runtime), o => o.Corners.All(c => MathF.Abs(c.x - runner.x) < 1f && MathF.Abs(c.y - runner.y) < 1.5f));
    }

    [Fact]
    public void Every_save_the_hot_reload_notices_is_told_whether_the_file_reads_or_not()
    {
        string data = DataFolder(W1L1Text);
        string file = Path.Combine(data, "levels", "MyFirst.json");
        var setup = new GameSetup(new CommandLineOptions { Scene = "MyFirst", Headless = true, NoGhost = true, DataDir = data }, ShippedLevels.Root, null, TextWriter.Null)
        {
            Sandbox = true,
            Quiet = true,
        };
        Assert.True(setup.Prepare());
        Runtime runtime = setup.Runtime!;
        double now = 0;
        // The watch reads this test's variable as its clock, so time stands still for it except
        // inside Save.
        var reload = new HotReload(runtime, setup.Content!, () => now);
        var told = new List<string?>();
        // Problem is read while the event is raised, so it must already be up to date by then. A
        // null entry stands for a file that was read without trouble.
        reload.FilesChanged += () => told.Add(reload.Problem);
        for (int f = 0; f < 30 && runtime.Scenes.ActiveSceneName != "MyFirst"; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);

        // Each save is followed by 1.5 s on the watch's clock in three frames. More than one look
        // at the same file must still give only one entry in told.
        void Save(string text)
        {
            File.WriteAllText(file, text);
            for (int i = 0; i < 3; i++)
            {
                now += 0.5;
                runtime.Frame(HeadlessFrontEnd.FrameSeconds);
            }
        }
        // Turning 24 into 16 keeps the length of the text, so the added space makes the file
        // differ in size as well.
        Save(W1L1StepMoved + " ");
        // Half of the level's text leaves its brackets open, so it cannot be parsed.
        Save(W1L1Text[..(W1L1Text.Length / 2)]);
        Save(W1L1Text);
        Assert.Equal(3, told.Count);
        Assert.Null(told[0]);
        Assert.Matches(@"MyFirst\.json: line \d+, column \d+", told[1]);
        Assert.Null(told[2]);
        // Three saves were told but only the first and the last were built; the cut one raised the
        // event without a reload.
        Assert.Equal(2, reload.Reloads);
    }
}
