namespace Parkour.Engine.Scene;

/// <summary>Fixes where a component class runs within each phase: lower numbers first, 0 by default.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) { Order = order; }
    public int Order { get; }
}
