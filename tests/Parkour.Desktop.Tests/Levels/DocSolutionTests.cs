/*
 * Runs the examples printed in the content folder's documentation, so that a reader who copies
 * them gets something that works. Binding examples from README.md are spliced into the shipped
 * table and parsed; the level and solution from LEVELS.md are written into a temporary copy of the
 * content and played headless. Examples are found by the marker comment above their code block, so
 * markers and fences in those documents are part of what is tested.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Launch;
using Parkour.Engine.Platform;
using Parkour.Game;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>The level a new designer copies from LEVELS.md finishes headless with the solution script printed beside it.</summary>
public sealed class DocSolutionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string m_Base = Path.Combine(Path.GetTempPath(), "parkour-doc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The binding test never creates the folder; the DirectoryNotFoundException that follows
        // is an IOException and is swallowed here.
        try { Directory.Delete(m_Base, recursive: true); } catch (IOException) { }
    }

    private static string Example(string doc, string kind)
    {
        // Singleline lets the body span lines, and the lazy match ends it at the first closing
        // fence.
        Match m = Regex.Match(doc, $@"<!-- example: {kind} -->\s*\n```(?:json|text)\n(?<body>.*?)```", RegexOptions.Singleline);
        Assert.True(m.Success, $"LEVELS.md has no {kind} example");
        return m.Groups["body"].Value;
    }

    [Fact]
    public void The_readmes_input_binding_examples_are_lines_the_table_reads()
    {
        string doc = File.ReadAllText(Path.Combine(ShippedLevels.Root, "README.md"));
        MatchCollection lines = Regex.Matches(doc, @"<!-- example: binding -->\s*\n```json\n(?<body>.*?)```", RegexOptions.Singleline);
        // Without this, a renamed marker would leave the loop with nothing to check and the test
        // would still pass.
        Assert.NotEmpty(lines);
        // Each example stands in for the shipped line of its control.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedLevels.Root, InputBindings.ContentPath)), options);
        foreach (Match line in lines)
        {
            using var example = System.Text.Json.JsonDocument.Parse(line.Groups["body"].Value, options);
            string name = example.RootElement.GetProperty("name").GetString()!;
            // Dropping the shipped entry of the same name keeps the control from appearing twice
            // in the rebuilt table. The remaining entries are carried over as raw JSON text.
            IEnumerable<string> others = shipped.RootElement.GetProperty("controls").EnumerateArray()
                .Where(c => c.GetProperty("name").GetString() != name).Select(c => c.GetRawText());
            InputBindings table = InputBindings.Parse("{ \"controls\": [\n" + string.Join(",\n", others.Append(line.Groups["body"].Value)) + "\n] }", "content/README.md");
            Assert.NotNull(table.Find(name));
        }
    }

    [Fact]
    public void The_docs_level_finishes_with_its_solution_through_the_games_own_host()
    {
        string doc = File.ReadAllText(Path.Combine(ShippedLevels.Root, "LEVELS.md"));
        string content = Path.Combine(m_Base, "content");
        foreach (string folder in new[] { "scenes", "templates" })
        {
            string from = Path.Combine(ShippedLevels.Root, folder);
            foreach (string file in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
            {
                string to = Path.Combine(content, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        // Takes the first free world 1 number, so the example replaces no copied scene: with W1L1
        // to W1L6 present it becomes W1L7.
        int n = 1;
        while (File.Exists(Path.Combine(content, "scenes", $"W1L{n}.json"))) n++;
        string level = $"W1L{n}";
        File.WriteAllText(Path.Combine(content, "scenes", level + ".json"), Example(doc, "level"));
        string script = Path.Combine(m_Base, "solution.txt");
        File.WriteAllText(script, Example(doc, "solution"));

        string report = Path.Combine(m_Base, "report.json");
        var stderr = new StringWriter();
        // 20 * 60 gives 1200 frames, 20 seconds at 60 frames a second. Without --until-end the run
        // goes on past the finish, so an error or death after it fails the test too.
        int exit = GameHost.Run(["--headless", "--scene", level, "--input-script", script, "--frames", (20 * 60).ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", Path.Combine(m_Base, "data"), "--content", content], null, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, $"exit {exit}\n{stderr}");

        using JsonDocument json = JsonDocument.Parse(File.ReadAllBytes(report));
        var events = json.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (kind: e.GetProperty("kind").GetString(), detail: e.GetProperty("detail").GetString())).ToList();
        Assert.DoesNotContain(events, e => e.kind == RunReport.ErrorEvent);
        Assert.Contains(events, e => e.kind == RunEventKind.Finish);
        Assert.DoesNotContain(events, e => e.kind == RunEventKind.Death);
    }
}
