/*
 * Instantiates the shipped level-object templates one by one at the origin, with a floor and a
 * runner nearby, and fails if the log holds an error after 150 frames. The cases come from the
 * template folder, so a new file there is tested without a change here.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>Every level-object template a designer can place builds without an error and keeps working for a while.</summary>
public class TemplateTests
{
    /// <summary>
    /// Cuts the five characters of ".json" and uses forward slashes, giving names such as
    /// LevelObjects/Physical/Seesaw on any system. Sorting keeps the order of the cases stable.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        string root = Path.Combine(Levels.ShippedContent.Root, "templates");
        foreach (string file in Directory.GetFiles(Path.Combine(root, "LevelObjects"), "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(root, file)[..^5].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_builds_and_runs_without_errors(string template)
    {
        var level = new TemplateLevel();
        level.Box(-20f, -1f, 20f, 0f);
        level.Runner("Characters/Tovik", TemplateLevel.StandingAt(-8f));
        Assert.NotNull(level.Runtime.Instantiate(template, Vec3.zero, Quat.identity));
        level.Frames(150);
        Assert.Empty(level.Log.Errors);
    }
}
