using System.Reflection;
using Parkour.Engine.Scene;
using Parkour.Game;

namespace Parkour.Desktop.Tests.Architecture;

/// <summary>
/// The projects and the game's folders depend one way: the platform layer knows no game, the drawers draw
/// what the platform layer describes, and no two of the game's folders lean on each other.
/// </summary>
public class LayeringTests
{
    private static readonly Assembly s_Engine = typeof(Component).Assembly;
    private static readonly Assembly s_Game = typeof(ParkourGame).Assembly;
    private static readonly Assembly s_Desktop = typeof(Parkour.Desktop.Program).Assembly;

    [Fact]
    public void The_platform_layer_uses_no_game_type()
    {
        Assert.DoesNotContain(s_Engine.GetReferencedAssemblies(), a => a.Name == s_Game.GetName().Name);
        var uses = s_Engine.GetTypes()
            .SelectMany(t => TypeReferences.Of(t).Where(u => u.Assembly == s_Game).Select(u => $"{t.FullName} -> {u.FullName}"))
            .ToList();
        Assert.True(uses.Count == 0, "the platform layer uses game types:\n" + string.Join("\n", uses));
    }

    [Fact]
    public void The_drawers_use_no_game_type()
    {
        List<Type> drawing = DrawingTypes();
        Assert.Contains(drawing, t => t.Name == "WorldRenderer");
        var uses = drawing
            .SelectMany(t => TypeReferences.Of(t).Where(u => u.Assembly == s_Game).Select(u => $"{t.FullName} -> {u.FullName}"))
            .Distinct()
            .ToList();
        Assert.True(uses.Count == 0, "drawing code uses game types:\n" + string.Join("\n", uses));
    }

    // Each project with folders that must not lean on each other, with uses the graph must see (or an empty graph
    // would pass).
    [Theory]
    [InlineData("Parkour.Game", "Control>Input Presentation>GameFlow Abilities>LevelObjects")]
    [InlineData("Parkour.Desktop", "Launch>Sessions Drawing>Hosting")]
    public void No_two_folders_of_the_project_use_each_other(string a_Root, string a_KnownUses)
    {
        Assembly assembly = a_Root == "Parkour.Game" ? s_Game : s_Desktop;
        var graph = new FolderGraph(assembly, a_Root);
        foreach (string use in a_KnownUses.Split(' '))
            Assert.True(graph.Uses(use.Split('>')[0], use.Split('>')[1]), $"{a_Root}: the graph misses {use}");
        List<string> cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, $"{a_Root} folders that use each other:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void The_engine_foundations_use_no_other_engine_folder()
    {
        var graph = new FolderGraph(s_Engine, "Parkour.Engine");
        Assert.True(graph.Uses("Core", "Numerics") && graph.Uses("Preferences", "Storage"));
        foreach (string foundation in new[] { "Numerics", "Logging", "Storage" })
        {
            var uses = graph.Folders.Where(f => graph.Uses(foundation, f)).ToList();
            Assert.True(uses.Count == 0, $"{foundation} leans on {string.Join(", ", uses)}");
        }
    }

    // The drawing code is the Drawing folder's namespace, with the types nested in it.
    private static List<Type> DrawingTypes() =>
        s_Desktop.GetTypes().Where(t => FolderGraph.FolderOf(t, "Parkour.Desktop") == "Drawing").ToList();
}
