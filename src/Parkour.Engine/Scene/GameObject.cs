/*
 * Ties one Transform to a list of components and caches whether the object is active, counting its
 * ancestors. SetActive and Transform.SetParent (through OnHierarchyChanged) both end in
 * RefreshActive, which stores the new state, tells the Runtime, then works down the children.
 * Component searches go through this object's list and, for the wider ones, follow the Transform
 * links up or down. Destroyed components are skipped, since they may still be listed until
 * RemoveComponent takes them out.
 */
using System.Buffers;
using Parkour.Engine.Core;

namespace Parkour.Engine.Scene;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    /// <summary>
    /// Own flag combined with the parent's cached state; after construction only RefreshActive
    /// writes it, so a change must go through there to reach the children and the Runtime.
    /// </summary>
    private bool m_ActiveInHierarchy;
    private int m_Layer;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Id = runtime.NextObjectId();
        // Set directly, as a new object has no parent and its own flag is on;
        // Runtime.OnActiveChanged is not called for this first state.
        m_ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public string Name { get; set; }

    /// <summary>The content file this object was written in ("content/templates/Characters/Tovik.json"); null when made in code.</summary>
    public string? ContentFile { get; internal set; }

    /// <summary>
    /// Where a setting of one of this object's components is written, for a log line that sends the reader to the
    /// place: "content/templates/Characters/Tovik.json: 'Tovik/Visual' (BodySlot).m_Body".
    /// </summary>
    public string PlaceOf(Component component, string field)
    {
        var names = new List<string> { Name };
        // Climbs only while the ancestors come from the same content file, so the path starts at
        // the topmost one of that file; an object made in code gives just its own name.
        for (Transform? t = Transform.Parent; t != null && t.GameObject.ContentFile == ContentFile && ContentFile != null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        string where = $"'{string.Join("/", names)}' ({component.GetType().Name}).{field}";
        return ContentFile != null ? $"{ContentFile}: {where}" : where;
    }
    public string Tag { get; set; } = "Untagged";
    internal long Id { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Kept when another scene loads.</summary>
    public bool IsPersistent { get; internal set; }
    public IReadOnlyList<Component> Components => m_Components;

    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0…31");
            if (value == m_Layer) return;
            m_Layer = value;
            // The count covers colliders on this object and below it; at zero, physics has nothing
            // to update.
            if (Transform.CollidersBelow != 0) Runtime.Physics.OnLayerChanged(this);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => m_ActiveSelf;
    /// <summary>
    /// Turns false as soon as MarkDestroyed has run, although the cached field keeps its last
    /// value.
    /// </summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active || IsDestroyed) return;
        bool was = m_ActiveInHierarchy;
        m_ActiveSelf = active;
        // Under an inactive parent only the flag changes: the state was false and stays false, so
        // nobody is told until the parent is switched on.
        RefreshActive(was);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        // Only ever sets the flag: moving out from under a persistent root later does not clear
        // it.
        if (Transform.Parent != null && Transform.Root.GameObject.IsPersistent) IsPersistent = true;
        RefreshActive(wasActive);
    }

    private void RefreshActive(bool wasActive)
    {
        bool parentActive = Transform.Parent?.GameObject.m_ActiveInHierarchy ?? true;
        bool now = m_ActiveSelf && parentActive;
        // Stopping here is enough for the whole subtree, whose states depend on this one. A child
        // with its own flag off stays false when its parent is switched on, so nothing below it is
        // visited.
        if (now == wasActive) return;
        // Must be stored before the children are refreshed, because each reads its parent's field;
        // the Runtime also hears of a parent before its children.
        m_ActiveInHierarchy = now;
        Runtime.OnActiveChanged(this, now);
        int count = Transform.ChildCount;
        if (count == 0) return;
        // The children as they were (their calls may move some), in a rented array: a switch allocates nothing.
        Transform[] children = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            // Loops run to count, not to the array's length: a rented array may be longer and hold
            // nothing useful past it.
            for (int i = 0; i < count; i++) children[i] = Transform.GetChild(i);
            for (int i = 0; i < count; i++)
            {
                GameObject c = children[i].GameObject;
                // Read at the child's turn, not when the list was copied, so a child already
                // switched by an earlier sibling's calls is not reported twice.
                bool childWas = c.m_ActiveInHierarchy;
                c.RefreshActive(childWas);
            }
        }
        finally
        {
            // The pool is shared and outlives this call; leftover references would keep dead
            // transforms in memory. The finally block covers a callback that throws.
            Array.Clear(children, 0, count);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component c)
    {
        // Attached before it is listed, and listed before the Runtime hears of it, so GetComponent
        // already finds it during OnComponentAdded.
        c.Attach(this);
        m_Components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which CollectInChildren relies on to gather a whole subtree in one
    /// list; a caller reusing a list clears it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in m_Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Every live component, as <see cref="GetComponents{T}(List{T})"/> finds them, without a type test for each.</summary>
    public void GetComponents(List<Component> results)
    {
        foreach (Component c in m_Components)
            if (!c.IsDestroyed) results.Add(c);
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides everything below it, and one under an inactive ancestor finds
        // nothing, even on itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Own components go in before those below: with children A (holding A1) and B, the order
        // is this, A, A1, B.
        GetComponents(list);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and, unlike the downward search, pays no heed to active state.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// There is no way back: from here SetActive does nothing. Components and children are left
    /// untouched by this call.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Name;
}
