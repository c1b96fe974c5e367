/*
 * Proves that shipped levels can be started by clicking through the menu, and supplies
 * ContentCopy, a temporary content folder that tests may alter. AssertReachable boots a run,
 * clicks Play, the world's button and the level's number, then compares the active scene with the
 * one asked for. The theory runs it on the shipped levels; the fact runs it on a copy with an
 * extra level and expects it to fail, which tests the check itself. A ContentCopy has to outlive
 * the run that reads from its Root.
 */
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>Every level in the content folder can be started from the main menu, as a player would: Play, its world, its number.</summary>
public class MenuReachTests
{
    public static TheoryData<string> Levels() => ShippedContent.LevelScenes();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_reachable_from_the_main_menu(string scene) => AssertReachable(ShippedContent.NewRun(), scene);

    [Fact]
    public void A_level_past_a_gap_in_its_world_is_caught()
    {
        using var content = new ContentCopy();
        // W1L9 gets the text of W1L1, so the added scene has working content and differs from a
        // shipped one in its number.
        content.AddScene("W1L9", File.ReadAllText(Path.Combine(ShippedContent.Root, "scenes", "W1L1.json")));
        var run = new GameFlowRun(null, content.Root);
        // ThrowsAny also accepts subclasses, which is what the Assert methods throw; a file error
        // or a null reference would still fail the test.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertReachable(run, "W1L9"));
    }

    internal static void AssertReachable(GameFlowRun run, string scene)
    {
        Assert.True(SceneNames.TryParseLevel(scene, out int world, out int level));
        run.Boot();
        run.Click("Play");
        World? button = run.Runtime.FindObjectsOfType<World>(includeInactive: true).FirstOrDefault(w => w.WorldId == world);
        Assert.True(button != null, $"{scene}: the main menu has no button for world {world}");
        // The world is matched by its id, but the click goes by the object's name.
        run.Click(button!.GameObject.Name);
        string number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Looked up before the click so that a missing number fails with the scene and world in
        // the message.
        Assert.True(UIButton.FindClickable(run.Runtime, number) != null, $"{scene}: world {world}'s grid has no level {number}");
        run.Click(number);
        Assert.Equal(scene, run.Runtime.Scenes.ActiveSceneName);
    }
}

/// <summary>The shipped scenes and templates copied to a folder of their own, for content a test adds or breaks.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The Guid keeps copies made by tests running side by side apart. Dispose deletes this folder,
    /// the parent of Root.
    /// </summary>
    private readonly string m_Base = Path.Combine(Path.GetTempPath(), "parkour-copy-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        Root = Path.Combine(m_Base, "content");
        foreach (string folder in new[] { "scenes", "templates", "solutions" })
        {
            string from = Path.Combine(ShippedContent.Root, folder);
            if (!Directory.Exists(from)) continue;
            foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps subfolders: templates/a/b.json lands in
                // Root/templates/a/b.json.
                string to = Path.Combine(Root, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
    }

    public string Root { get; }

    public void AddScene(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
    public void AddTemplate(string path, string json)
    {
        string file = Path.Combine(Root, "templates", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Replaces one piece of a file's text (the whole file when <paramref name="find"/> is empty); the piece must be there.</summary>
    public void Edit(string relative, string find, string replace)
    {
        string path = Path.Combine(Root, relative);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // An empty find passes here and replaces the whole text. Otherwise the first match is
        // replaced: "b" to "X" in "abcb" gives "aXcb".
        Assert.True(find.Length == 0 || at >= 0, $"'{find}' is not in {relative}");
        File.WriteAllText(path, find.Length == 0 ? replace : text[..at] + replace + text[(at + find.Length)..]);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Base, recursive: true); } catch (IOException) { }
    }
}
