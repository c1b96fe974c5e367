/*
 * Keeps the objects and components of a running game and drives them one frame at a time. A
 * component enters through OnComponentAdded, is woken and enabled by Activate, waits in the start
 * queue for FlushStarts, and is then called by RunPhase until TearDown takes it out. Frame
 * advances the clocks, runs the fixed steps that have come due, then the per-frame work, and
 * leaves queued destruction and scene changes to EndOfFrame. The creation-order and
 * execution-order lists must change together, and a change to them must mark the snapshot that
 * RunPhase walks as stale.
 */
using System.Reflection;

namespace Parkour.Engine;

/// <summary>
/// The running game: owns every scene object and component, the clocks, physics, scheduling, scenes,
/// preferences, input and the seams to the platform, and runs the frame loop.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<GameObject> m_Objects = new();
    private readonly List<Component> m_ComponentsByCreation = new();
    private readonly List<Component> m_ComponentsByOrder = new();
    /// <summary>
    /// Components added or reactivated inside a batch; EndBatch activates them when the outermost
    /// batch closes.
    /// </summary>
    private readonly List<Component> m_PendingActivation = new();
    private readonly List<Component> m_StartQueue = new();
    private readonly List<Component> m_StartScratch = new();
    /// <summary>
    /// A set, so asking twice in one frame to destroy the same object queues it once.
    /// </summary>
    private readonly HashSet<GameObject> m_DestroyAtEndOfFrame = new();
    private readonly List<GameObject> m_DestroyScratch = new();
    private readonly List<(GameObject obj, float time)> m_DelayedDestroys = new();
    private readonly Dictionary<Type, int> m_OrderByType = new();
    /// <summary>
    /// Copy of m_ComponentsByOrder that RunPhase walks, so hooks may add or remove components in
    /// mid-phase. Only the first m_SnapshotCount entries are valid.
    /// </summary>
    private Component[] m_Snapshot = new Component[64];
    private int m_SnapshotCount;
    private bool m_SnapshotDirty = true;
    private int m_BatchDepth;
    private long m_NextId;
    /// <summary>
    /// Running totals in double; the clock gets float copies. Adding small deltas to a large float
    /// would lose time as a session grows.
    /// </summary>
    private double m_FrameTime, m_FixedTime, m_RealTime;

    public Runtime(int randomSeed = 12345)
    {
        Clock = new GameClock();
        // The lambda reads the clock whenever it is called, so the logger sees the current real
        // time and not the value at construction.
        Log = new Logger(() => Clock.RealTime);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Random = new GameRandom(randomSeed);
    }

    public GameClock Clock { get; }
    public Logger Log { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; } = new();
    public PhysicsWorld Physics { get; }
    public Layers Layers { get; } = new();
    public GameRandom Random { get; }
    public IPreferences Prefs { get; set; } = new MemoryPreferences();
    public OnScreenControls Controls { get; } = new();
    public EngineInput Input { get; } = new();
    public List<IInputDevice> Devices { get; } = new();
    public IRenderer? Renderer { get; set; }
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public IApplicationHost Application { get; set; } = new HeadlessApplicationHost();

    /// <summary>Called at the end of every frame, after late work and before drawing.</summary>
    public event Action? FrameEnded;

    public IReadOnlyList<GameObject> Objects => m_Objects;

    /// <summary>
    /// Shares its counter with the component ids given in OnComponentAdded, so no object and
    /// component have the same id. The first id is 1.
    /// </summary>
    internal long NextObjectId() => ++m_NextId;

    // ---- creating and destroying ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        m_Objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates a copy of a template at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(IObjectTemplate template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        // Template components wake only after Build has finished. Inside an outer batch they are
        // still asleep when this method returns.
        using (BeginBatch())
        {
            // The object is named after the last part of the path: "props/Crate" gives "Crate".
            GameObject root = CreateObject(template.Path.Split('/')[^1], parent);
            // Set after parenting, so that the values hold as a world pose whatever the parent's
            // own pose is.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.Build(root);
            return root;
        }
    }

    /// <summary>Creates a template found by path; null (logged) when there is no such template.</summary>
    public GameObject? Instantiate(string templatePath, Vec3 position, Quat rotation, Transform? parent = null)
    {
        IObjectTemplate? t = Resources.LoadTemplate(templatePath);
        if (t == null)
        {
            Log.Error($"Template '{templatePath}' not found");
            return null;
        }
        return Instantiate(t, position, rotation, parent);
    }

    /// <summary>Holds back Awake and OnEnable until the batch ends, so that a whole tree is wired first.</summary>
    public IDisposable BeginBatch()
    {
        m_BatchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Runtime runtime) : IDisposable
    {
        /// <summary>
        /// A second Dispose must not lower the depth again, or an enclosing batch would end early.
        /// </summary>
        private bool m_Done;
        public void Dispose()
        {
            if (m_Done) return;
            m_Done = true;
            runtime.EndBatch();
        }
    }

    private void EndBatch()
    {
        if (--m_BatchDepth > 0) return;
        // Hooks run by Activate may queue more components, so the list is copied and cleared
        // before each pass and the loop goes on until nothing is left.
        while (m_PendingActivation.Count > 0)
        {
            Component[] pending = m_PendingActivation.ToArray();
            m_PendingActivation.Clear();
            foreach (Component c in pending) Activate(c);
        }
    }

    /// <summary>Destroys an object (and everything under it) at the end of the frame, or after a delay.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Timed on the scaled game clock: a time scale of 0 holds the countdown. Asked at 2.0 with
        // a delay of 0.5, the object goes at the end of the first frame whose time reaches 2.5.
        if (delaySeconds > 0f) m_DelayedDestroys.Add((obj, Clock.FrameTime + delaySeconds));
        else m_DestroyAtEndOfFrame.Add(obj);
    }

    /// <summary>Removes one component at once.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Works from the leaves up: children go before the object's own components, and the object
    /// counts as destroyed only after those have had their hooks. The lists are copied because each
    /// removal changes them.
    /// </summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        foreach (Transform child in obj.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (Component c in obj.Components.ToArray()) TearDown(c);
        obj.MarkDestroyed();
        obj.Transform.DetachFromParent();
        m_Objects.Remove(obj);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            // Cleared before the hook, so that disabling the component from within OnDisable does
            // not call OnDisable again.
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        // A component that never woke gets no OnDestroy, so the hook can rely on Awake having been
        // called.
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.MarkDestroyed();
        Scheduler.Forget(c, delayedCallsToo: true);
        m_ComponentsByCreation.Remove(c);
        m_ComponentsByOrder.Remove(c);
        m_PendingActivation.Remove(c);
        // The current phase may still hold this component in its snapshot; RunPhase passes over it
        // by its IsDestroyed flag.
        m_SnapshotDirty = true;
    }

    /// <summary>Keeps an object (a root) through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        // Marks the whole tree from the root, even when called on a child, because
        // DestroySceneObjects looks at roots only.
        GameObject root = obj.Transform.Root.GameObject;
        MarkPersistent(root.Transform);
    }

    private static void MarkPersistent(Transform t)
    {
        t.GameObject.IsPersistent = true;
        foreach (Transform c in t.Children) MarkPersistent(c);
    }

    internal void DestroySceneObjects()
    {
        foreach (GameObject go in m_Objects.ToArray())
            if (go.Transform.Parent == null && !go.IsPersistent) DestroyImmediate(go);
        // Requests for persistent objects stay queued; those for objects that have just gone are
        // dropped.
        m_DestroyAtEndOfFrame.RemoveWhere(g => g.IsDestroyed);
        m_DelayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
    }

    // ---- finding ----

    /// <summary>First component of the type, in creation order, on an active object unless inactive ones are asked for.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Component c in m_ComponentsByCreation)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills a list the caller keeps (cleared first), for searches made every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (Component c in m_ComponentsByCreation)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add(t);
    }

    /// <summary>
    /// Objects queued by Destroy are still found until the end of the frame. Null when no active
    /// object has the tag.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in m_Objects)
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
        => m_Objects.Where(go => go.Tag == tag && go.ActiveInHierarchy).ToArray();

    /// <summary>First active object with the given name.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject go in m_Objects)
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    // ---- lifecycle bookkeeping ----

    internal void OnComponentAdded(Component c)
    {
        c.Id = ++m_NextId;
        c.Order = OrderOf(c.GetType());
        m_ComponentsByCreation.Add(c);
        // Walks back from the end past higher orders only, so equal orders stay in creation order.
        // Adding order 0 to -5, 0, 10 puts it between 0 and 10.
        int i = m_ComponentsByOrder.Count;
        while (i > 0 && m_ComponentsByOrder[i - 1].Order > c.Order) i--;
        m_ComponentsByOrder.Insert(i, c);
        m_SnapshotDirty = true;
        if (m_BatchDepth > 0) m_PendingActivation.Add(c);
        else Activate(c);
    }

    /// <summary>
    /// Reads the attribute, inherited ones included, once per type and caches the result; a type
    /// without one gets order 0.
    /// </summary>
    private int OrderOf(Type t)
    {
        if (!m_OrderByType.TryGetValue(t, out int order))
        {
            order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            m_OrderByType[t] = order;
        }
        return order;
    }

    private void Activate(Component c)
    {
        // Components on inactive objects are left asleep; OnActiveChanged brings them back here
        // when the object turns active.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            // Set before the hook, so a change to Enabled inside Awake already passes the check in
            // OnEnabledChanged.
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        // Everything is checked again because Awake may have disabled, destroyed or deactivated
        // the component, or already enabled it through a nested call.
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        // Start runs once in a component's life, and StartQueued keeps it from entering the queue
        // twice when it is toggled before the flush.
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        m_StartQueue.Add(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        // Before Awake there is nothing to switch: Activate reads the Enabled value when the
        // component wakes.
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        foreach (Component c in go.Components.ToArray())
        {
            if (active)
            {
                if (m_BatchDepth > 0) { if (!m_PendingActivation.Contains(c)) m_PendingActivation.Add(c); }
                else Activate(c);
            }
            else
            {
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Call(c, static x => x.OnDisable(), "OnDisable");
                }
                // Asks the scheduler to spare delayed calls, unlike TearDown, which has them
                // dropped too.
                Scheduler.Forget(c, delayedCallsToo: false);
            }
        }
    }

    private void FlushStarts()
    {
        // A Start hook may create or enable further components; they land in the emptied queue and
        // are started by the next pass of this loop.
        while (m_StartQueue.Count > 0)
        {
            m_StartScratch.Clear();
            m_StartScratch.AddRange(m_StartQueue);
            m_StartQueue.Clear();
            foreach (Component c in m_StartScratch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.EnabledCalled) continue; // starts when it is next enabled
                // Set before the hook, so a Start that throws is logged and not tried again.
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }
    }

    /// <summary>
    /// Logs a hook's exception and carries on. The flags set by the caller stay set, so a component
    /// whose OnEnable threw still counts as enabled.
    /// </summary>
    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e)
        {
            Log.Error($"{what} of {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    // ---- the loop ----

    /// <summary>
    /// One frame: poll devices, run the owed physics steps, per-frame work, delayed calls and routines,
    /// late work, end-of-frame destruction and scene loads, then drawing.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        float real = MathF.Max(0f, realDeltaSeconds);
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = real;
        m_RealTime += real;
        Clock.RealTime = (float)m_RealTime;

        Controls.BeginFrame();
        Input.BeginFrame();
        foreach (IInputDevice d in Devices) d.Poll(this);

        FlushStarts();
        // The cap comes before the time scale and limits how many fixed steps a long stall can
        // cause. UnscaledDeltaTime keeps the full length.
        float scaled = MathF.Min(real, Clock.MaximumDeltaTime) * Clock.TimeScale;
        m_FrameTime += scaled;
        Clock.FrameDeltaTime = scaled;
        Clock.FrameTime = (float)m_FrameTime;

        double step = Clock.FixedDeltaTime;
        // Steps until fixed time has caught up with frame time; the rest carries over. With a step
        // of 0.02, a first frame of 0.05 runs two steps and leaves 0.01. The small tolerance keeps
        // rounding from delaying a step that is just due, and a step of 0 skips the loop instead
        // of running forever.
        while (step > 0 && m_FixedTime + step <= m_FrameTime + 1e-7)
        {
            m_FixedTime += step;
            FixedStep();
        }

        // Starts components created or enabled during the fixed steps, so they get Update in this
        // same frame. Those created in Update itself wait for a later flush.
        FlushStarts();
        RunPhase(Phase.Update);
        Scheduler.RunDelayedCalls();
        Scheduler.RunRoutines();
        RunPhase(Phase.LateUpdate);
        FrameEnded?.Invoke();
        EndOfFrame();
        Renderer?.Render(this);
    }

    /// <summary>Runs frames of the given length until the game clock has advanced by the given time.</summary>
    public void RunFor(float seconds, float frameSeconds = 0.02f)
    {
        // Rounds to whole frames: 0.1 seconds at 0.03 gives 3 frames. The lengths are real time,
        // so the game clock also depends on the time scale and the frame cap.
        int frames = (int)MathF.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        Clock.FixedTime = (float)m_FixedTime;
        Clock.FixedStepCount++;
        try
        {
            FlushStarts();
            RunPhase(Phase.FixedUpdate);
            Physics.ReportContacts();
        }
        finally { Clock.InFixedStep = false; }
        Scheduler.RunAfterFixedStep();
    }

    private void EndOfFrame()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = m_DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (m_DelayedDestroys[i].time > Clock.FrameTime) continue;
            m_DestroyAtEndOfFrame.Add(m_DelayedDestroys[i].obj);
            m_DelayedDestroys.RemoveAt(i);
        }
        if (m_DestroyAtEndOfFrame.Count > 0)
        {
            // Copied out first, because OnDestroy hooks may call Destroy; such new requests wait
            // for the end of the next frame.
            m_DestroyScratch.Clear();
            m_DestroyScratch.AddRange(m_DestroyAtEndOfFrame);
            m_DestroyAtEndOfFrame.Clear();
            foreach (GameObject go in m_DestroyScratch) DestroyImmediate(go);
        }
        // Comes after destruction and before drawing, so the frame that asked for a scene already
        // shows it.
        Scenes.ApplyPending();
    }

    private enum Phase { FixedUpdate, Update, LateUpdate }

    private void RunPhase(Phase phase)
    {
        if (m_SnapshotDirty)
        {
            if (m_Snapshot.Length < m_ComponentsByOrder.Count)
                m_Snapshot = new Component[Math.Max(m_ComponentsByOrder.Count, m_Snapshot.Length * 2)];
            m_ComponentsByOrder.CopyTo(m_Snapshot);
            // Drops leftover references past the new end when the list has shrunk, so removed
            // components can be collected.
            Array.Clear(m_Snapshot, m_ComponentsByOrder.Count, m_SnapshotCount > m_ComponentsByOrder.Count ? m_SnapshotCount - m_ComponentsByOrder.Count : 0);
            m_SnapshotCount = m_ComponentsByOrder.Count;
            m_SnapshotDirty = false;
        }
        // Physics runs only in the fixed phase, so the other phases count it as done from the
        // start.
        bool simulated = phase != Phase.FixedUpdate;
        for (int i = 0; i < m_SnapshotCount; i++)
        {
            Component c = m_Snapshot[i];
            // Simulates once, just before the first component at or above the simulation order.
            // With orders -10, 0, 100 and a simulation order of 50, it falls between 0 and 100.
            // This stands before the skip below, so a disabled component can mark the place too.
            if (!simulated && c.Order >= Physics.SimulationOrder)
            {
                simulated = true;
                Physics.Simulate(Clock.FixedDeltaTime);
            }
            // Components that have not started yet are passed over, which keeps Start ahead of the
            // first step or update.
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{phase} of {c} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        // Reached when no component has an order high enough to trigger the simulation in the
        // loop, including when there are no components.
        if (!simulated) Physics.Simulate(Clock.FixedDeltaTime);
    }
}
