using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

/// <summary>Every shipped level comes with the input script that finishes it (the desktop tests replay them).</summary>
public class SolutionFilesTests
{
    public static TheoryData<string> Levels()
        => new(ShippedContent.SceneNames().Where(s => SceneNames.TryParseLevel(s, out _, out _)));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_a_solution(string scene)
    {
        string script = Path.Combine(ShippedContent.Root, "solutions", scene + ".txt");
        Assert.True(File.Exists(script), $"{scene} has no solution at {script}");
    }
}
