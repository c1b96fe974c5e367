using System.Text.RegularExpressions;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// The examples of the content docs are real: each JSON block (marked with what it is) loads without an
/// error line, and the example levels are reachable from the menu and play to their finish.
/// </summary>
public class ContentDocsTests
{
    private sealed record Example(string Doc, int Index, string Kind, string? Name, string Text)
    {
        public override string ToString() => $"{Doc} example {Index} ({Kind})";
    }

    private static readonly Regex s_Block = new(@"(?:<!-- example: (?<kind>[a-z]+)(?: (?<name>[^ ]+))? -->\s*\n)?```(?<lang>json|text)\n(?<body>.*?)```", RegexOptions.Singleline);

    private static List<Example> ExamplesOf(string doc)
    {
        string text = File.ReadAllText(Path.Combine(ShippedContent.Root, doc));
        var list = new List<Example>();
        foreach (Match m in s_Block.Matches(text))
        {
            Assert.True(m.Groups["kind"].Success, $"{doc}: a ```{m.Groups["lang"].Value} block without an <!-- example: ... --> line before it:\n{m.Groups["body"].Value}");
            list.Add(new Example(doc, list.Count + 1, m.Groups["kind"].Value, m.Groups["name"].Success ? m.Groups["name"].Value : null, m.Groups["body"].Value));
        }
        return list;
    }

    public static TheoryData<string> Docs() => new() { "README.md", "LEVELS.md" };

    [Theory]
    [MemberData(nameof(Docs))]
    public void Every_example_of_the_doc_loads_and_its_levels_play(string doc)
    {
        List<Example> examples = ExamplesOf(doc);
        Assert.NotEmpty(examples);
        using var content = new ContentCopy();
        // Templates first: the other examples may place them.
        foreach (Example e in examples.Where(e => e.Kind == "template")) content.AddTemplate(e.Name!, e.Text);
        string? level = null;
        foreach (Example e in examples)
        {
            switch (e.Kind)
            {
                case "template":
                    AssertLoads(content, e, run => run.Runtime.Resources.LoadTemplate(e.Name!) != null);
                    break;
                case "scene":
                    content.AddScene("DocExample", e.Text);
                    AssertLoads(content, e, run => run.Runtime.Scenes.LoadSceneNow("DocExample"));
                    break;
                case "objects":
                    content.AddScene("DocExample", "{ \"objects\": [\n" + e.Text + "\n] }");
                    AssertLoads(content, e, run => run.Runtime.Scenes.LoadSceneNow("DocExample"));
                    break;
                case "components":
                    content.AddScene("DocExample", "{ \"objects\": [ { \"name\": \"Example\",\n" + e.Text + "\n} ] }");
                    AssertLoads(content, e, run => run.Runtime.Scenes.LoadSceneNow("DocExample"));
                    break;
                case "binding":
                    // Read by the desktop's binding table in the desktop tests (DocSolutionTests).
                    break;
                case "level":
                    level = NextFreeLevel(content.Root);
                    content.AddScene(level, e.Text);
                    AssertPlaysByHand(content, level, e);
                    break;
                case "solution":
                    // Replayed through the game's own host by the desktop tests (DocSolutionTests).
                    Assert.True(level != null, $"{e}: a solution comes after its level");
                    break;
                default:
                    Assert.Fail($"{e}: unknown kind of example");
                    break;
            }
        }
    }

    private static void AssertLoads(ContentCopy content, Example e, Func<GameFlowRun, bool> load)
    {
        var run = new GameFlowRun(null, content.Root);
        bool loaded = load(run);
        run.Run(3);
        Assert.True(loaded && !run.Log.Errors.Any(), $"{e}: {string.Join("\n", run.Log.Errors)}");
    }

    /// <summary>The next level of world 1 after the shipped ones, so the menu lists it.</summary>
    private static string NextFreeLevel(string root)
    {
        int n = 1;
        while (File.Exists(Path.Combine(root, "scenes", SceneNames.Level(1, n) + ".json"))) n++;
        return SceneNames.Level(1, n);
    }

    // Holding right, with a jump now and then, crosses any small level's finish line within half a minute.
    private static void AssertPlaysByHand(ContentCopy content, string level, Example e)
    {
        var run = new GameFlowRun(null, content.Root);
        var pad = new ScriptedPad();
        run.Runtime.Devices.Add(pad);
        run.Boot(level);
        Assert.Equal(level, run.Runtime.Scenes.ActiveSceneName);
        MenuReachTests.AssertReachable(new GameFlowRun(null, content.Root), level);

        pad.Horizontal = 1f;
        for (int frame = 0; frame < 30 * 60 && !run.Runtime.Reports.Events.Any(x => x.Kind == RunEventKind.Finish); frame++)
        {
            if (frame % 60 == 0) pad.Hold("Jump");
            if (frame % 60 == 20) pad.Release("Jump");
            run.Run(1);
        }
        Assert.True(run.Runtime.Reports.Events.Any(x => x.Kind == RunEventKind.Finish), $"{e}: the runner never reached the finish");
        Assert.True(!run.Log.Errors.Any(), $"{e}: {string.Join("\n", run.Log.Errors)}");
    }
}
