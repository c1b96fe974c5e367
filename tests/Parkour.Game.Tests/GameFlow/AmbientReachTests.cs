using System.Text.RegularExpressions;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>
/// The game's code holds a runtime wherever it works and asks it; only the controller's own static handle,
/// kept for code without one, reaches the runtime that happens to be driven on the thread.
/// </summary>
public class AmbientReachTests
{
    private static readonly string s_Source = Path.Combine(Path.GetDirectoryName(ShippedContent.Root)!, "src");

    [Theory]
    [InlineData(@"\bRuntime\.Current\b", "Parkour.Engine/Runtime/AmbientRuntime.cs", "Parkour.Game/GameFlow/GameController.cs")]
    [InlineData(@"\bGameController\.instance\b", "Parkour.Game/GameFlow/GameController.cs")]
    public void Game_code_asks_its_own_runtime_never_the_one_driven_on_the_thread(string pattern, params string[] allowed)
    {
        var reach = new Regex(pattern);
        string[] reaching = Directory.GetFiles(s_Source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => Path.GetRelativePath(s_Source, f).Replace('\\', '/'))
            .Where(f => !allowed.Contains(f) && reach.IsMatch(File.ReadAllText(Path.Combine(s_Source, f))))
            .ToArray();
        Assert.True(Directory.Exists(s_Source), s_Source);
        Assert.Empty(reaching);
    }
}
