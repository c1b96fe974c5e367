using System.Collections;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// The live components of one type: a registry the runtime keeps current as they are enabled and disabled.
/// </summary>
public abstract class ComponentRegistry
{
    /// <summary>The type (class or interface) a component must be assignable to.</summary>
    public abstract Type ItemType { get; }

    internal abstract void Add(Component c);
    internal abstract void Remove(Component c);
}

/// <summary>
/// Every component assignable to <typeparamref name="T"/> that is enabled, on an active object and not destroyed
/// (from just before its OnEnable to just before its OnDisable), in creation order.
/// <para>
/// Changes go to a copy when an enumeration may still be reading the array, so a <c>foreach</c> sees the
/// members as they were when it began, whatever is enabled, disabled or destroyed meanwhile. <see cref="Count"/>
/// and the indexer always read the current members.
/// </para>
/// </summary>
public sealed class ComponentRegistry<T> : ComponentRegistry, IReadOnlyList<T> where T : class
{
    private T[] m_Items = [];
    private long[] m_Ids = [];
    private int m_Count;
    // Enumerations begun and not yet ended: while any may still read the arrays, a change copies them instead of
    // writing in place. (One left undisposed keeps every later change copying, which is safe, only dearer.)
    private int m_Readers;

    internal ComponentRegistry(IEnumerable<Component> liveInCreationOrder)
    {
        foreach (Component c in liveInCreationOrder)
            if (c is T) Add(c);
    }

    public override Type ItemType => typeof(T);

    public int Count => m_Count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
            return m_Items[index];
        }
    }

    public bool Contains(T item)
    {
        if (item is not Component c) return false;
        int at = IndexOf(c.Id);
        return at >= 0 && ReferenceEquals(m_Items[at], item);
    }

    /// <summary>The first member, or null when there is none.</summary>
    public T? First => m_Count > 0 ? m_Items[0] : null;

    internal override void Add(Component c)
    {
        int at = IndexOf(c.Id);
        if (at >= 0) return;
        at = ~at;
        if (m_Readers > 0 || m_Count == m_Items.Length)
        {
            int size = m_Count == m_Items.Length ? Math.Max(4, m_Items.Length * 2) : m_Items.Length;
            var items = new T[size];
            var ids = new long[size];
            Array.Copy(m_Items, items, at);
            Array.Copy(m_Ids, ids, at);
            Array.Copy(m_Items, at, items, at + 1, m_Count - at);
            Array.Copy(m_Ids, at, ids, at + 1, m_Count - at);
            m_Items = items;
            m_Ids = ids;
        }
        else
        {
            Array.Copy(m_Items, at, m_Items, at + 1, m_Count - at);
            Array.Copy(m_Ids, at, m_Ids, at + 1, m_Count - at);
        }
        m_Items[at] = (T)(object)c;
        m_Ids[at] = c.Id;
        m_Count++;
    }

    internal override void Remove(Component c)
    {
        int at = IndexOf(c.Id);
        if (at < 0) return;
        if (m_Readers > 0)
        {
            var items = new T[m_Items.Length];
            var ids = new long[m_Ids.Length];
            Array.Copy(m_Items, items, at);
            Array.Copy(m_Ids, ids, at);
            Array.Copy(m_Items, at + 1, items, at, m_Count - at - 1);
            Array.Copy(m_Ids, at + 1, ids, at, m_Count - at - 1);
            m_Items = items;
            m_Ids = ids;
        }
        else
        {
            Array.Copy(m_Items, at + 1, m_Items, at, m_Count - at - 1);
            Array.Copy(m_Ids, at + 1, m_Ids, at, m_Count - at - 1);
        }
        m_Count--;
        m_Items[m_Count] = null!;
        m_Ids[m_Count] = 0;
    }

    // Ids grow with creation, so the id order is the creation order.
    private int IndexOf(long id) => Array.BinarySearch(m_Ids, 0, m_Count, id);

    public Enumerator GetEnumerator()
    {
        m_Readers++;
        return new Enumerator(this, m_Items, m_Count);
    }

    private void EndReading() => m_Readers = Math.Max(0, m_Readers - 1);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the members as they were when it was made; allocates nothing.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private ComponentRegistry<T>? m_Registry;
        private readonly T[] m_Items;
        private readonly int m_Count;
        private int m_Index;

        internal Enumerator(ComponentRegistry<T> registry, T[] items, int count)
        {
            m_Registry = registry;
            m_Items = items;
            m_Count = count;
            m_Index = -1;
        }

        public readonly T Current => m_Items[m_Index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++m_Index < m_Count;
        public void Reset() => m_Index = -1;
        public void Dispose()
        {
            m_Registry?.EndReading();
            m_Registry = null;
        }
    }
}
