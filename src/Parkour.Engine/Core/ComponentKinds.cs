using System.Reflection;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>The per-step and per-frame hooks a component class has its own code for.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>What the frame loop needs to know of a component class, worked out once per class.</summary>
internal sealed class ComponentKinds
{
    private readonly Dictionary<Type, (int order, FrameHooks hooks)> m_ByType = new();

    public (int order, FrameHooks hooks) Of(Type type)
    {
        if (!m_ByType.TryGetValue(type, out (int, FrameHooks) kind))
        {
            kind = (type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0, HooksOf(type));
            m_ByType[type] = kind;
        }
        return kind;
    }

    private static FrameHooks HooksOf(Type type)
    {
        FrameHooks hooks = FrameHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= FrameHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= FrameHooks.LateUpdate;
        return hooks;
    }

    // An empty hook left as the base class wrote it costs a call per frame for nothing: only overrides count.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the component base class keeps every component's methods")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the component base class keeps every component's methods")]
    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(hook, declared, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
