/*
 * Runs the game's entry point in-process with `--check` and judges it by its exit code and what it
 * prints. Check makes the call and gathers both streams, while Copy makes level files in temporary
 * folders for the tests to break. The shipped levels are played with their solutions and must
 * pass; damaged copies, a script that falls short and bad arguments must each fail in their own
 * way. A level that fails gives ExitCodes.Failure, a command line that cannot be used gives
 * ExitCodes.BadArguments.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;

namespace Parkour.Desktop.Tests.Making;

/// <summary>`--check`: its verdicts on good, broken and unfinished levels, and its exit codes.</summary>
public class LevelCheckTests
{
    /// <summary>
    /// Adds the shipped content folder after the test's own arguments, so a copied level outside
    /// that folder still finds the game's content.
    /// </summary>
    private static (int Exit, string Out, string Err) Check(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = GameHost.Run([.. args, "--content", ShippedLevels.Root], null, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Writes a shipped scene to a new folder as name.json, passed through change when one is
    /// given, and returns its path. The new name shows up in the messages the tests match.
    /// </summary>
    private static string Copy(string scene, string name, Func<string, string>? change = null)
    {
        string folder = Directory.CreateTempSubdirectory("parkour-check-").FullName;
        string file = Path.Combine(folder, name + ".json");
        string text = File.ReadAllText(Path.Combine(ShippedLevels.Root, "scenes", scene + ".json"));
        File.WriteAllText(file, change == null ? text : change(text));
        return file;
    }

    public static TheoryData<string> Solutions() => new(ShippedLevels.SolvedScenes());

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Every_shipped_level_passes_with_its_solution(string scene)
    {
        (int exit, string output, string err) = Check("--check", Path.Combine(ShippedLevels.Root, "scenes", scene + ".json"),
            "--input-script", ShippedLevels.SolutionOf(scene));
        // Assert.True rather than Assert.Equal, so that a failure prints the scene and the check's
        // own output.
        Assert.True(exit == ExitCodes.Ok, $"{scene}: exit {exit}\n{output}{err}");
        Assert.Contains(": finished: score ", output);
    }

    [Fact]
    public void A_copied_level_passes_and_one_removed_brace_fails_it_naming_file_line_and_column()
    {
        string file = Copy("W1L1", "MyFirst");
        (int exit, string output, _) = Check("--check", file, "--input-script", ShippedLevels.SolutionOf("W1L1"));
        Assert.Equal(ExitCodes.Ok, exit);
        // Pins the whole result of the run, so a change to W1L1, its solution or the runner's
        // movement that alters score or time shows up here.
        Assert.Contains("finished: score 19/20 in 0:10.70, 0 deaths", output);

        string text = File.ReadAllText(file);
        int second = text.IndexOf('{', text.IndexOf('{') + 1);
        // The same file and script as above with one character less, so only the brace can explain
        // the new verdict. It is the second opening brace, the first one inside the outermost
        // object.
        File.WriteAllText(file, text.Remove(second, 1));
        (exit, output, _) = Check("--check", file, "--input-script", ShippedLevels.SolutionOf("W1L1"));
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.Matches(@"MyFirst\.json: line \d+, column \d+: malformed JSON", output);
    }

    [Fact]
    public void A_script_that_falls_short_says_where()
    {
        string script = Path.Combine(Directory.CreateTempSubdirectory("parkour-check-").FullName, "right.txt");
        // Holds Right from half a second on and never jumps, so the run ends in a death instead of
        // at the finish.
        File.WriteAllText(script, "0.5 down Right\n");
        (int exit, string output, _) = Check("--check", Copy("W1L2", "Short"), "--input-script", script);
        Assert.Equal(ExitCodes.Failure, exit);
        // Where it broke is its first death; a level checked by its path has its lives, so one death is no game over.
        Assert.Matches(@"breaks at [\d.]+ s: death at x [-\d.]+, y [-\d.]+(; \d+ deaths in all)?\r?\n", output);
        Assert.DoesNotContain("game over", output);
    }

    /// <summary>Levels missing what a level needs, made by cutting it out of a copy of W1L1.</summary>
    [Theory]
    [InlineData("BasicCameraTracker", "no camera set-up")]
    [InlineData("EndLevelText", "no finish")]
    public void A_level_without_what_it_needs_fails(string component, string expected)
    {
        // No input script is given here, so the failure has to come from examining the level and
        // not from playing it.
        string file = Copy("W1L1", "Cut" + component, text => Without(text, component));
        (int exit, string output, _) = Check("--check", file);
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.Contains(expected, output);
    }

    /// <summary>The level with every component of one type taken out.</summary>
    private static string Without(string text, string component)
    {
        // Level files may hold comments and trailing commas, which the parser refuses by default.
        // The comments are lost in the text written back.
        JsonNode root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Visits the whole tree, since components can sit at any depth. A JSON null arrives as a
        // null node, matches neither branch and ends that path.
        void Walk(JsonNode? node)
        {
            if (node is JsonObject o)
            {
                // Goes over a copy of the list, because removing from the list being enumerated
                // would throw.
                if (o["components"] is JsonArray list)
                    foreach (JsonNode? c in list.ToArray())
                        if (c?["type"]?.GetValue<string>() == component) list.Remove(c);
                // Runs after the removal, so nothing inside a removed component is visited.
                foreach (KeyValuePair<string, JsonNode?> member in o.ToArray()) Walk(member.Value);
            }
            else if (node is JsonArray a)
                foreach (JsonNode? item in a.ToArray()) Walk(item);
        }
        Walk(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// In turn a path with no file, a folder instead of a file, and `--check` given together with
    /// `--scene`.
    /// </summary>
    [Theory]
    [InlineData("--check", "/nonexistent/level.json")]
    [InlineData("--check", "/")]
    [InlineData("--check", "level.json", "--scene", "W1L1")]
    public void A_bad_command_line_is_exit_2(params string[] args)
    {
        (int exit, _, _) = Check(args);
        Assert.Equal(ExitCodes.BadArguments, exit);
    }
}
