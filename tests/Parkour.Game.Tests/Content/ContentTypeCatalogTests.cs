/*
 * Compares two lists of component classes for the same assemblies: the one ContentTypeRegistry
 * supplies and one gathered here by reflection. The difference is taken in both directions, so a
 * class missing from the registry and a class it should not hold fail separate assertions and are
 * printed by full name.
 */
using System.Reflection;
using Parkour.Engine.Content;
using Parkour.Engine.Scene;

namespace Parkour.Game.Tests.Content;

/// <summary>The component classes listed at build time are the ones a content file could name by reflection.</summary>
public class ContentTypeCatalogTests
{
    [Fact]
    public void Every_component_class_of_the_engine_and_the_game_is_in_the_build_time_catalog()
    {
        Assembly[] assemblies = [typeof(Component).Assembly, .. ParkourGame.ComponentAssemblies];
        ContentTypeRegistry registry = ContentTypeRegistry.Of(assemblies);

        Type[] nameable = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
                        && t.GetConstructor(Type.EmptyTypes) != null && !t.IsNestedPrivate)
            .ToArray();

        // An empty scan would let the next check pass on nothing, so the scan must first prove
        // itself.
        Assert.True(nameable.Length > 100, $"only {nameable.Length} component classes found");
        Assert.Empty(nameable.Except(registry.Components).Select(t => t.FullName));
        Assert.Empty(registry.Components.Except(nameable).Select(t => t.FullName));
        // Except compares as sets and hides repeats, so duplicates need this count.
        Assert.Equal(registry.Components.Count, registry.Components.Distinct().Count());
    }
}
