using System.Reflection;
using System.Text.RegularExpressions;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine;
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

    [Fact]
    public void No_two_game_folders_use_each_other()
    {
        var graph = new FolderGraph(s_Game, "Parkour.Game");
        // The graph sees the game's real folders and the uses between them, or an empty graph would pass.
        Assert.True(graph.Uses("Control", "Input") && graph.Uses("Presentation", "GameFlow") && graph.Uses("Abilities", "LevelObjects"));
        List<string> cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "game folders that use each other:\n" + string.Join("\n", cycles));
    }

    // The drawing code is what src/Parkour.Desktop/Drawing declares, with the types nested in it.
    private static List<Type> DrawingTypes()
    {
        string folder = Path.Combine(Path.GetDirectoryName(ShippedLevels.Root)!, "src", "Parkour.Desktop", "Drawing");
        var declared = new Regex(@"\b(?:class|struct|record|interface|enum)\s+(\w+)");
        var names = Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => declared.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet();
        return s_Desktop.GetTypes().Where(t => names.Contains(Outermost(t).Name.Split('`')[0])).ToList();
    }

    private static Type Outermost(Type a_Type)
    {
        while (a_Type.DeclaringType != null) a_Type = a_Type.DeclaringType;
        return a_Type;
    }
}
