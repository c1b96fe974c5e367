using System.Reflection;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow;

namespace Parkour.Game;

/// <summary>What makes a runtime play this game: its layers, its run-report facts and where its components are found.</summary>
public static class ParkourGame
{
    /// <summary>The assemblies whose component classes content files may name, beside the engine's.</summary>
    public static IReadOnlyList<Assembly> ComponentAssemblies { get; } = [typeof(ParkourGame).Assembly];

    /// <summary>Call once on a new runtime, before content loads.</summary>
    public static void Install(Runtime runtime)
    {
        GameLayers.Define(runtime.Layers);
        // Runners run through each other: nothing answers one runner touching another, so their pairs are never made.
        runtime.Physics.IgnoreLayerCollision(GameLayers.Player, GameLayers.Player);
        RunFacts.Declare(runtime);
        GameFlow.GameSpeedKeeper.Install(runtime);
        // Crates and hinged bodies carry runners: they must have moved before the solver reads their motion.
        runtime.Physics.SimulationOrder = ExecutionOrders.Solver;
    }

    /// <summary>A content library over a content folder that knows the game's components and layers.</summary>
    public static ContentLibrary OpenContent(Runtime runtime, string root)
        => new(root, runtime.Log, runtime.Layers, ComponentAssemblies) { CodeTemplates = runtime.Resources };
}
