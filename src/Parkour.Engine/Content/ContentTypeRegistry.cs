using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

/// <summary>Names the class, made at build time, that registers an assembly's content types.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ContentTypesAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type registrar) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Registrar { get; } = registrar;
}

/// <summary>An assembly's list of the component classes and value types its content can use (written by the build).</summary>
public interface IContentTypes
{
    void Register(ContentTypeRegistry registry);
}

/// <summary>
/// The component classes content may name and the ways to make the values their members hold, known at build time:
/// each registration keeps the members the loader sets on that type, and makes values without run-time code.
/// </summary>
public sealed class ContentTypeRegistry
{
    /// <summary>What the loader reads and sets on a content type: its constructor, fields, properties and hooks.</summary>
    public const DynamicallyAccessedMemberTypes ContentMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal delegate void TypedWiring(object evt, object target, MethodInfo method, bool passValue, object? constant);

    private readonly List<Type> m_Components = new();
    private readonly Dictionary<Type, Func<object>> m_Makers = new();
    private readonly Dictionary<Type, Func<int, Array>> m_Arrays = new();
    private readonly Dictionary<Type, Func<IList>> m_Lists = new();
    private readonly Dictionary<Type, TypedWiring> m_Wirings = new();

    public ContentTypeRegistry()
    {
        m_Makers[typeof(GameEvent)] = static () => new GameEvent();
        Keep<GameObject>();
    }

    /// <summary>The component classes content may name, in the order their assemblies listed them.</summary>
    public IReadOnlyList<Type> Components => m_Components;

    public void Component<[DynamicallyAccessedMembers(ContentMembers)] T>() where T : Component, new()
    {
        if (m_Makers.TryAdd(typeof(T), static () => new T())) m_Components.Add(typeof(T));
    }

    public void Record<[DynamicallyAccessedMembers(ContentMembers)] T>() where T : new()
        => m_Makers.TryAdd(typeof(T), static () => new T()!);

    /// <summary>A base class whose own settings fields content sets on the classes below it.</summary>
    public void Keep<[DynamicallyAccessedMembers(ContentMembers)] T>() { }

    public void Array<T>() => m_Arrays.TryAdd(typeof(T), static n => new T[n]);

    public void List<T>() => m_Lists.TryAdd(typeof(List<T>), static () => new List<T>());

    public void Event<T>()
    {
        m_Makers.TryAdd(typeof(GameEvent<T>), static () => new GameEvent<T>());
        m_Wirings.TryAdd(typeof(GameEvent<T>), EventValue.AddTyped<T>);
    }

    internal bool IsRecord(Type type) => m_Makers.ContainsKey(type) && !typeof(Component).IsAssignableFrom(type);

    internal Func<object> MakerOf(Type type) => m_Makers.TryGetValue(type, out Func<object>? make) ? make : throw Unlisted(type.ToString());
    internal Func<int, Array> ArrayOf(Type element) => m_Arrays.TryGetValue(element, out Func<int, Array>? make) ? make : throw Unlisted(element + "[]");
    internal Func<IList> ListOf(Type listType) => m_Lists.TryGetValue(listType, out Func<IList>? make) ? make : throw Unlisted(listType.ToString());
    internal TypedWiring WiringOf(Type eventType) => m_Wirings.TryGetValue(eventType, out TypedWiring? wire) ? wire : throw Unlisted(eventType.ToString());

    private static InvalidOperationException Unlisted(string type)
        => new($"{type} is not among the content types of any assembly (is the content type generator referenced?)");

    /// <summary>The registry of the engine's own assembly and of the given ones.</summary>
    public static ContentTypeRegistry Of(IEnumerable<Assembly> assemblies)
    {
        var registry = new ContentTypeRegistry();
        foreach (Assembly a in assemblies.Distinct())
        {
            ContentTypesAttribute? listed = a.GetCustomAttribute<ContentTypesAttribute>();
            if (listed != null) ((IContentTypes)Activator.CreateInstance(listed.Registrar)!).Register(registry);
        }
        return registry;
    }
}
