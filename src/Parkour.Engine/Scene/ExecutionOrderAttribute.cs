namespace Parkour.Engine;

/// <summary>Fixes where a component class runs within each phase: lower numbers first, 0 by default.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) { Order = order; }
    public int Order { get; }
}

/// <summary>The per-step order the movement relies on: controllers, then moving level objects, then the solver.</summary>
public static class ExecutionOrders
{
    public const int Input = -200;
    public const int Controller = -100;
    public const int LevelObject = 0;
    public const int Solver = 100;
    public const int Late = 200;
}
