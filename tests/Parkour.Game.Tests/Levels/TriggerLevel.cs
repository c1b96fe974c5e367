using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Preferences;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Presentation;

namespace Parkour.Game.Tests.Levels;

/// <summary>Counts how often the level-start event is heard.</summary>
internal sealed class LevelStartListener : Component
{
    public int Heard;
    private InSceneLevelSwitcher? m_Switcher;

    protected override void OnEnable()
    {
        m_Switcher = InSceneLevelSwitcher.Get(Runtime);
        m_Switcher?.OnLevelStart.AddListener(OnStart);
    }

    protected override void OnDisable() => m_Switcher?.OnLevelStart.RemoveListener(OnStart);

    private void OnStart() => Heard++;
}

/// <summary>
/// A flat strip built in code around the shipped runners, screens and stars: start points 0, 1 and 2 (with
/// their respawn volumes), a death volume, two stars and a finish line, each far enough apart that a runner
/// put down in one touches no other. Runners are moved by putting them down, as a respawn does.
/// </summary>
internal sealed class TriggerLevel
{
    public const string Scene = "W1L9";
    public static readonly Vec3[] StartPoints = [new(0f, 1.05f, 0f), new(20f, 1.05f, 0f), new(40f, 1.05f, 0f)];
    public static readonly Vec3 Pit = new(60f, 1.05f, 0f);
    public static readonly Vec3 StarA = new(80f, 1.05f, 0f);
    public static readonly Vec3 StarB = new(90f, 1.05f, 0f);
    public static readonly Vec3 Finish = new(100f, 1.05f, 0f);
    public static readonly Vec3 Clear = new(110f, 1.05f, 0f);

    public readonly GameFlowRun Run;
    public GameObject? Bot;
    public LevelStartListener Listener = null!;

    /// <param name="scene">A name beginning with "W3" makes it a race: countdown, two bots and the joystick come too.</param>
    /// <param name="extra">More objects for the level, built after the strip's own.</param>
    public TriggerLevel(MemoryPreferences? prefs = null, bool withBot = false, string scene = Scene, Action<Runtime>? extra = null)
    {
        Run = ShippedContent.NewRun(prefs);
        Run.Runtime.Scenes.Register(scene, rt =>
        {
            Build(rt, withBot);
            extra?.Invoke(rt);
        });
        Run.Boot(scene);
        Run.Run(2);
    }

    public Runtime Runtime => Run.Runtime;
    public MemoryPreferences Prefs => Run.Prefs;
    public GameController Game => GameController.instance!;
    public InSceneLevelSwitcher Switcher => InSceneLevelSwitcher.Get(Runtime)!;
    public Transform Camera => Runtime.FindObjectOfType<BasicCameraTracker>()!.Transform;
    public GameObject Player => PlayerLookup.FindHumanRunner(Runtime)!;

    private void Build(Runtime rt, bool withBot)
    {
        GameObject floor = rt.CreateObject("Floor");
        floor.Transform.Position = new Vec3(55f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(140f, 1f, 4f);

        if (withBot) Bot = rt.Instantiate("Characters/Bot", Vec3.zero, Quat.identity);

        GameObject cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = new Vec3(0f, 3f, -10f);
        cam.AddComponent<Camera>();
        cam.AddComponent<BasicCameraTracker>().m_InterpolationFactor = 0f; // the camera moves only by snaps here

        GameObject level = rt.CreateObject("Level");
        InSceneLevelSwitcher switcher = level.AddComponent<InSceneLevelSwitcher>();
        var points = new List<InSceneLevel>();
        for (int i = 0; i < StartPoints.Length; i++)
        {
            GameObject point = rt.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            point.Transform.Position = StartPoints[i];
            InSceneLevel start = point.AddComponent<InSceneLevel>();
            start.m_StartPoint = point.Transform;
            points.Add(start);
            Volume(point, new Vec3(1f, 3f, 4f));
            point.AddComponent<RespawnPointSetter>().m_Index = 99;
        }
        switcher.m_Levels = points.ToArray();

        Volume(Place(rt, "Pit", Pit), new Vec3(2f, 3f, 4f)).GameObject.AddComponent<DeathTrigger>();
        rt.Instantiate("Star", StarA, Quat.identity);
        rt.Instantiate("Star", StarB, Quat.identity);
        Volume(Place(rt, "Finish", Finish), new Vec3(1f, 3f, 4f)).GameObject.AddComponent<EndLevelText>();

        Listener = rt.CreateObject("Listener").AddComponent<LevelStartListener>();
    }

    private static GameObject Place(Runtime rt, string name, Vec3 at)
    {
        GameObject go = rt.CreateObject(name);
        go.Transform.Position = at;
        return go;
    }

    private static BoxCollider Volume(GameObject go, Vec3 size)
    {
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Puts a runner down at a spot and lets a few physics steps report what it touched there.</summary>
    public void PutDown(GameObject runner, Vec3 at, int frames = 3)
    {
        runner.GetComponent<CharacterControllerBase>()!.SpawnAndResetAtPosition(at);
        Run.Run(frames);
    }

    /// <summary>Drops a runner into the pit and waits out its death beat, until it stands at the respawn point.</summary>
    public void Die(GameObject runner)
    {
        PutDown(runner, Pit);
        Run.RunSeconds(0.6f);
    }

    public int Count<T>() where T : class => Runtime.FindObjectsOfType<T>().Length;
}
