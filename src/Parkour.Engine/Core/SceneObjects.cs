using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// Every scene object and component of a runtime: creating them, destroying them (now, at the end of the frame or
/// after a delay), finding them, and the live typed registries.
/// </summary>
internal sealed class SceneObjects
{
    private readonly Runtime m_Runtime;
    private readonly Lifecycle m_Lifecycle;
    private readonly ComponentRegistries m_Registries;
    private readonly List<GameObject> m_Objects = new();
    private readonly List<Component> m_ComponentsByCreation = new();
    private readonly HashSet<GameObject> m_DestroyAtEndOfFrame = new();
    private readonly List<GameObject> m_DestroyScratch = new();
    private readonly List<(GameObject obj, float time)> m_DelayedDestroys = new();
    private readonly List<IObjectTemplate> m_Creating = new();
    private long m_NextId;

    public SceneObjects(Runtime runtime, Lifecycle lifecycle, ComponentRegistries registries)
    {
        m_Runtime = runtime;
        m_Lifecycle = lifecycle;
        m_Registries = registries;
    }

    public IReadOnlyList<GameObject> Objects => m_Objects;

    /// <summary>Ids grow with creation, for objects and components alike: sorting by id is creation order.</summary>
    public long NextId() => ++m_NextId;

    // ---- creating and destroying ----

    public GameObject CreateObject(string name, Transform? parent)
    {
        var go = new GameObject(m_Runtime, name);
        m_Objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public GameObject Instantiate(IObjectTemplate template, Vec3 position, Quat rotation, Transform? parent)
    {
        string name = template.Path.Split('/')[^1];
        if (m_Creating.Exists(t => t.Path == template.Path))
        {
            // A copy made while that template is still being made (its module brings in the runner that
            // brings in the module...) would never end. The copy inside stays an empty object.
            string chain = string.Join(" > ", m_Creating.Select(t => t.Path).Append(template.Path));
            m_Runtime.Log.Error($"{ContentTemplate.FileOf(m_Creating[^1])}: creating it makes '{template.Path}' again, "
                + $"which is still being made ({chain}); that copy is left empty");
            GameObject empty = CreateObject(name, parent);
            empty.Transform.Position = position;
            empty.Transform.Rotation = rotation;
            return empty;
        }
        m_Creating.Add(template);
        try
        {
            // Awake of what the template holds runs when the batch ends, still inside this call.
            using (m_Lifecycle.BeginBatch())
            {
                GameObject root = CreateObject(name, parent);
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
                template.Build(root);
                return root;
            }
        }
        finally
        {
            m_Creating.RemoveAt(m_Creating.Count - 1);
        }
    }

    public void Added(Component c)
    {
        c.Id = NextId();
        m_ComponentsByCreation.Add(c);
    }

    /// <summary>Drops a torn-down component from the creation list.</summary>
    public void Forget(Component c) => m_ComponentsByCreation.Remove(c);

    public void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds > 0f) m_DelayedDestroys.Add((obj, m_Runtime.Clock.FrameTime + delaySeconds));
        else m_DestroyAtEndOfFrame.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        m_Lifecycle.TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    public void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        foreach (Transform child in obj.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (Component c in obj.Components.ToArray()) m_Lifecycle.TearDown(c);
        obj.MarkDestroyed();
        obj.Transform.DetachFromParent();
        m_Objects.Remove(obj);
    }

    /// <summary>Destroys what was asked for this frame and what has waited out its delay.</summary>
    public void DestroyDue()
    {
        float now = m_Runtime.Clock.FrameTime;
        for (int i = m_DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (m_DelayedDestroys[i].time > now) continue;
            m_DestroyAtEndOfFrame.Add(m_DelayedDestroys[i].obj);
            m_DelayedDestroys.RemoveAt(i);
        }
        if (m_DestroyAtEndOfFrame.Count == 0) return;
        m_DestroyScratch.Clear();
        m_DestroyScratch.AddRange(m_DestroyAtEndOfFrame);
        m_DestroyAtEndOfFrame.Clear();
        foreach (GameObject go in m_DestroyScratch) DestroyImmediate(go);
    }

    public static void DontDestroyOnLoad(GameObject obj) => MarkPersistent(obj.Transform.Root);

    private static void MarkPersistent(Transform t)
    {
        t.GameObject.IsPersistent = true;
        foreach (Transform c in t.Children) MarkPersistent(c);
    }

    /// <summary>A scene load: every root that is not persistent goes at once.</summary>
    public void DestroySceneObjects()
    {
        foreach (GameObject go in m_Objects.ToArray())
            if (go.Transform.Parent == null && !go.IsPersistent) DestroyImmediate(go);
        m_DestroyAtEndOfFrame.RemoveWhere(g => g.IsDestroyed);
        m_DelayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
    }

    // ---- finding ----

    public ComponentRegistry<T> Registry<T>() where T : class => m_Registries.Get<T>(m_ComponentsByCreation);

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (Component c in m_ComponentsByCreation)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        foreach (Component c in m_ComponentsByCreation)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add(t);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in m_Objects)
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
        => m_Objects.Where(go => go.Tag == tag && go.ActiveInHierarchy).ToArray();

    /// <summary>The first active object with the tag that also passes the test, found without building a list.</summary>
    public GameObject? FindWithTag(string tag, Func<GameObject, bool> where)
    {
        foreach (GameObject go in m_Objects)
            if (go.Tag == tag && go.ActiveInHierarchy && where(go)) return go;
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (GameObject go in m_Objects)
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }
}
