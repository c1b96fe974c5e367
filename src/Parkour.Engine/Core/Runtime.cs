using Parkour.Engine.Content;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Platform;
using Parkour.Engine.Preferences;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>
/// The running game: holds the scene objects, their lifecycle and the frame loop, and the services components use
/// (clocks, log, physics, scheduling, scenes, preferences, input and the seams to the platform).
/// </summary>
public sealed partial class Runtime
{
    private readonly SceneObjects m_Objects;
    private readonly Lifecycle m_Lifecycle;
    private readonly FrameLoop m_Loop;

    public Runtime(int randomSeed = 12345)
    {
        Clock = new GameClock();
        Log = new Logger(() => Clock.RealTime);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Random = new GameRandom(randomSeed);
        var registries = new ComponentRegistries();
        m_Lifecycle = new Lifecycle(this, registries);
        m_Objects = new SceneObjects(this, m_Lifecycle, registries);
        m_Loop = new FrameLoop(this, m_Lifecycle, m_Objects);
    }

    public GameClock Clock { get; }
    public Logger Log { get; }
    internal Scheduler Scheduler { get; }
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
    public IApplicationHost Application { get; set; } = new HeadlessApplicationHost();

    /// <summary>Called at the end of every frame, after late work and before drawing.</summary>
    public event Action? FrameEnded;

    internal void RaiseFrameEnded() => FrameEnded?.Invoke();

    public IReadOnlyList<GameObject> Objects => m_Objects.Objects;

    // ---- scene objects ----

    public GameObject CreateObject(string name, Transform? parent = null) => m_Objects.CreateObject(name, parent);

    /// <summary>Creates a copy of a template at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(IObjectTemplate template, Vec3 position, Quat rotation, Transform? parent = null)
        => m_Objects.Instantiate(template, position, rotation, parent);

    /// <summary>Creates a template found by path; null (logged) when there is no such template or its file is broken.</summary>
    public GameObject? Instantiate(string templatePath, Vec3 position, Quat rotation, Transform? parent = null)
    {
        IObjectTemplate? t = Resources.LoadTemplate(templatePath);
        if (t == null)
        {
            // A broken file was reported by its loader, naming the place; "not found" would send the reader elsewhere.
            if (!Resources.HasTemplate(templatePath)) Log.Error($"Template '{templatePath}' not found");
            return null;
        }
        return Instantiate(t, position, rotation, parent);
    }

    /// <summary>Destroys an object (and everything under it) at the end of the frame, or after a delay.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f) => m_Objects.Destroy(obj, delaySeconds);

    /// <summary>Removes one component at once.</summary>
    public void Destroy(Component? c) => m_Objects.Destroy(c);

    public void DestroyImmediate(GameObject? obj) => m_Objects.DestroyImmediate(obj);

    /// <summary>Keeps an object (a root) through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => SceneObjects.DontDestroyOnLoad(obj);

    /// <summary>
    /// Every enabled component assignable to <typeparamref name="T"/> on an active object, in creation order,
    /// kept current as components are enabled, disabled and destroyed. See <see cref="ComponentRegistry{T}"/>
    /// for what an enumeration sees when the members change under it.
    /// </summary>
    public ComponentRegistry<T> Registry<T>() where T : class => m_Objects.Registry<T>();

    /// <summary>First component of the type, in creation order, on an active object unless inactive ones are asked for.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => m_Objects.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        m_Objects.FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills a list the caller keeps (cleared first), for searches made every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => m_Objects.FindObjectsOfType(results, includeInactive);

    public GameObject? FindWithTag(string tag) => m_Objects.FindWithTag(tag);
    public GameObject? FindWithTag(string tag, Func<GameObject, bool> where) => m_Objects.FindWithTag(tag, where);

    public GameObject[] FindGameObjectsWithTag(string tag) => m_Objects.FindGameObjectsWithTag(tag);

    /// <summary>First active object with the given name.</summary>
    public GameObject? Find(string name) => m_Objects.Find(name);

    internal long NextObjectId() => m_Objects.NextId();

    internal void DestroySceneObjects() => m_Objects.DestroySceneObjects();

    // ---- lifecycle ----

    /// <summary>Holds back Awake and OnEnable until the batch ends, so that a whole tree is wired first.</summary>
    public IDisposable BeginBatch() => m_Lifecycle.BeginBatch();

    internal void OnComponentAdded(Component c)
    {
        MakeCurrent();
        m_Objects.Added(c);
        m_Loop.Add(c);
        m_Lifecycle.Added(c);
    }

    /// <summary>A torn-down component leaves the creation list and the phase lists.</summary>
    internal void Forget(Component c)
    {
        m_Objects.Forget(c);
        m_Loop.Remove(c);
    }

    internal void OnEnabledChanged(Component c) => m_Lifecycle.OnEnabledChanged(c);

    internal void OnActiveChanged(GameObject go, bool active) => m_Lifecycle.OnActiveChanged(go, active);

    // ---- the loop ----

    /// <summary>
    /// One frame: poll devices, run the owed physics steps, per-frame work, delayed calls and routines,
    /// late work, end-of-frame destruction and scene loads, then drawing.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        MakeCurrent();
        m_Loop.Frame(realDeltaSeconds);
    }

    /// <summary>Runs frames of the given length until the game clock has advanced by the given time.</summary>
    public void RunFor(float seconds, float frameSeconds = 0.02f) => m_Loop.RunFor(seconds, frameSeconds);
}
