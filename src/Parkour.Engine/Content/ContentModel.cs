using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

// The checked form of a content file. Parsing builds it and finds every mistake; building only
// follows it, so a broken file never touches the running scene.

/// <summary>An object as a file declares it; an instance node adds its template's objects first.</summary>
internal sealed class ObjectNode
{
    public string Name = "";
    public string? Tag;
    public int? Layer;
    public bool Active = true;
    public Vec3? Position;
    public Quat? Rotation;
    public Vec3? Scale;
    public TemplateModel? Instance;
    public readonly List<ComponentNode> Components = new();
    public readonly List<ObjectNode> Children = new();
    public readonly List<OverrideNode> Overrides = new();

    /// <summary>Components in the order the built object holds them: the template's, then this node's own.</summary>
    public IReadOnlyList<ComponentNode> AllComponents =>
        Instance == null ? Components : Instance.Root.AllComponents.Concat(Components).ToList();

    /// <summary>Children in the order the built object holds them: the template's, then this node's own.</summary>
    public IReadOnlyList<ObjectNode> AllChildren =>
        Instance == null ? Children : Instance.Root.AllChildren.Concat(Children).ToList();

    public int InheritedComponentCount => Instance?.Root.AllComponents.Count ?? 0;
}

internal sealed class ComponentNode
{
    public ComponentNode(Type type, Func<object> make, string place) { Type = type; Make = make; Place = place; }
    public Type Type { get; }
    public Func<object> Make { get; }
    public string Place { get; }
    public List<Assignment> Fields { get; } = new();
}

/// <summary>Field values for a component of a template instance, set after the template's own.</summary>
internal sealed class OverrideNode
{
    public OverrideNode(ObjectAddress target, int componentIndex) { Target = target; ComponentIndex = componentIndex; }
    public ObjectAddress Target { get; }
    public int ComponentIndex { get; }
    public List<Assignment> Fields { get; } = new();
}

internal sealed class TemplateModel
{
    public TemplateModel(string path, string file, ObjectNode root) { Path = path; File = file; Root = root; }
    public string Path { get; }
    public string File { get; }
    public ObjectNode Root { get; }
}

internal sealed class SceneModel
{
    public SceneModel(string name, string file, List<ObjectNode> objects) { Name = name; File = file; Objects = objects; }
    public string Name { get; }
    public string File { get; }
    public List<ObjectNode> Objects { get; }
}

internal enum Anchor { Top, Root, Self }

/// <summary>An object in the same file as child indices from the scene's top level, the template root, or the object itself.</summary>
internal sealed class ObjectAddress
{
    public ObjectAddress(Anchor anchor, int[] steps) { Anchor = anchor; Steps = steps; }
    public Anchor Anchor { get; }
    public int[] Steps { get; }

    public GameObject Resolve(in BuildContext ctx)
    {
        GameObject current;
        int first = 0;
        switch (Anchor)
        {
            case Anchor.Self: current = ctx.Self; break;
            case Anchor.Root: current = ctx.Root ?? throw new InvalidOperationException("no template root"); break;
            default:
                current = ctx.Top![Steps[0]];
                first = 1;
                break;
        }
        for (int i = first; i < Steps.Length; i++) current = current.Transform.GetChild(Steps[i]).GameObject;
        return current;
    }
}

/// <summary>What a reference resolves against while a file is being built.</summary>
internal readonly struct BuildContext
{
    public BuildContext(IReadOnlyList<GameObject>? top, GameObject? root, GameObject self)
    {
        Top = top; Root = root; Self = self;
    }

    public IReadOnlyList<GameObject>? Top { get; }
    public GameObject? Root { get; }
    public GameObject Self { get; }
}

/// <summary>One member set to one value.</summary>
internal sealed class Assignment
{
    public Assignment(MemberSlot slot, ValueNode value, string place) { Slot = slot; Value = value; Place = place; }
    public MemberSlot Slot { get; }
    public ValueNode Value { get; }
    public string Place { get; }

    public void Apply(object target, in BuildContext ctx)
    {
        if (Value is EventValue wiring)
        {
            object? evt = Slot.Get(target);
            if (evt == null)
            {
                evt = wiring.MakeEvent();
                Slot.Set(target, evt);
            }
            wiring.Wire(evt, ctx);
            return;
        }
        Slot.Set(target, Value.Create(ctx));
    }
}

/// <summary>A value ready to be made: constants are shared, anything mutable is made fresh for every object.</summary>
internal abstract class ValueNode
{
    public abstract object? Create(in BuildContext ctx);
}

internal sealed class ConstValue(object? value) : ValueNode
{
    public object? Value { get; } = value;
    public override object? Create(in BuildContext ctx) => Value;
}

internal sealed class ArrayValue(Func<int, Array> makeArray, ValueNode[] items) : ValueNode
{
    public override object? Create(in BuildContext ctx)
    {
        Array a = makeArray(items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Create(ctx), i);
        return a;
    }
}

internal sealed class ListValue(Func<IList> makeList, ValueNode[] items) : ValueNode
{
    public override object? Create(in BuildContext ctx)
    {
        IList list = makeList();
        foreach (ValueNode item in items) list.Add(item.Create(ctx));
        return list;
    }
}

internal sealed class RecordValue(Func<object> makeRecord, List<Assignment> fields) : ValueNode
{
    public override object? Create(in BuildContext ctx)
    {
        object record = makeRecord();
        foreach (Assignment a in fields) a.Apply(record, ctx);
        return record;
    }
}

internal sealed class CurveValue(Keyframe[] keys, CurveWrap pre, CurveWrap post) : ValueNode
{
    public override object? Create(in BuildContext ctx) => new Curve(keys) { preWrap = pre, postWrap = post };
}

internal sealed class ObjectRefValue(ObjectAddress address, bool asTransform) : ValueNode
{
    public override object? Create(in BuildContext ctx)
    {
        GameObject go = address.Resolve(ctx);
        return asTransform ? go.Transform : go;
    }
}

internal sealed class ComponentRefValue(ObjectAddress address, int componentIndex) : ValueNode
{
    public override object? Create(in BuildContext ctx) => address.Resolve(ctx).Components[componentIndex];
}

/// <summary>A listener a file adds to an event: a method of a component (or of the object itself) on a target.</summary>
internal sealed class ListenerNode
{
    public ListenerNode(ObjectAddress target, int componentIndex, MethodInfo method, ValueNode? constant, bool passEventValue)
    {
        Target = target; ComponentIndex = componentIndex; Method = method; Constant = constant; PassEventValue = passEventValue;
    }

    public ObjectAddress Target { get; }
    /// <summary>Index among the target's components, or -1 for a method of the object itself (SetActive).</summary>
    public int ComponentIndex { get; }
    public MethodInfo Method { get; }
    public ValueNode? Constant { get; }
    public bool PassEventValue { get; }

    public object ResolveTarget(in BuildContext ctx)
    {
        GameObject go = Target.Resolve(ctx);
        return ComponentIndex < 0 ? go : go.Components[ComponentIndex];
    }
}

internal sealed class EventValue : ValueNode
{
    private readonly Func<object> m_MakeEvent;
    private readonly ContentTypeRegistry.TypedWiring? m_AddTyped;
    private readonly ListenerNode[] m_Listeners;

    /// <param name="addTyped">How a listener joins an event with a value; null for a plain event.</param>
    public EventValue(Func<object> makeEvent, ContentTypeRegistry.TypedWiring? addTyped, ListenerNode[] listeners)
    {
        m_MakeEvent = makeEvent;
        m_AddTyped = addTyped;
        m_Listeners = listeners;
    }

    public object MakeEvent() => m_MakeEvent();

    public override object? Create(in BuildContext ctx) => throw new InvalidOperationException("events are wired, not created");

    public void Wire(object evt, in BuildContext ctx)
    {
        foreach (ListenerNode l in m_Listeners)
        {
            object target = l.ResolveTarget(ctx);
            object? constant = l.Constant?.Create(ctx);
            if (evt is GameEvent plain)
            {
                object?[] args = l.Method.GetParameters().Length == 0 ? [] : [constant];
                plain.AddListener(() => Call(target, l.Method, args));
            }
            else m_AddTyped!(evt, target, l.Method, l.PassEventValue, constant);
        }
    }

    internal static void AddTyped<T>(object evt, object target, MethodInfo method, bool passValue, object? constant)
    {
        bool takesArg = method.GetParameters().Length == 1;
        ((GameEvent<T>)evt).AddListener(v => Call(target, method, !takesArg ? [] : passValue ? [v] : [constant]));
    }

    private static void Call(object target, MethodInfo method, object?[] args)
    {
        // a listener on something since destroyed stays quiet rather than acting on a dead object
        if (target is Component c && !c.IsAlive()) return;
        if (target is GameObject g && g.IsDestroyed) return;
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
