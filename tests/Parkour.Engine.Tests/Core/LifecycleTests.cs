/*
 * Checks the life of objects and components in a Runtime: hook order, enabling, destruction, scene
 * changes, searches and transforms. Probe turns each hook it hears into a "label.hook" line in a
 * list the test owns, and the tests compare that list after driving the runtime with Frame or
 * RunFor. TransformTests needs no frames, as poses and parent links are read back at once.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Core;

/// <summary>Records every hook it hears into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Hooks that run while this is null leave no trace, so a test sees only what happens after it
    /// assigns the list.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";

    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Lower numbers run first: -100 comes before a plain Probe, and 100 after it.
/// </summary>
[ExecutionOrder(-100)] internal sealed class EarlyProbe : Probe { }
[ExecutionOrder(100)] internal sealed class LateProbe : Probe { }

public class LifecycleTests
{
    [Fact]
    public void Batch_wires_whole_tree_before_awake()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        // Awake and OnEnable are held back until the batch is disposed, which is why the journal
        // can be set after AddComponent and still hear them.
        using (rt.BeginBatch())
        {
            var go = rt.CreateObject("a");
            var p = go.AddComponent<Probe>();
            // fields set after AddComponent are in place by the time Awake runs
            p.Journal = journal;
            p.Label = "a";
        }
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        // A frame of 0.02 s owes exactly one physics step, so FixedUpdate appears once, between
        // Start and Update.
        rt.Frame(0.02f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Physics_step_runs_in_execution_order_whatever_the_creation_order()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var go = rt.CreateObject("x");
        // Added in the order late, plain, early, the reverse of the expected run order, so
        // creation order alone can't pass.
        foreach (Probe p in new Probe[] { go.AddComponent<LateProbe>(), go.AddComponent<Probe>(), go.AddComponent<EarlyProbe>() })
            p.Journal = journal;
        go.GetComponent<LateProbe>()!.Label = "late";
        // GetComponents<Probe> returns the two derived probes as well, so the exact type is
        // compared to pick the plain one.
        go.GetComponents<Probe>().Single(p => p.GetType() == typeof(Probe)).Label = "mid";
        go.GetComponent<EarlyProbe>()!.Label = "early";
        rt.Frame(0.02f);
        Assert.Equal(["early.FixedUpdate", "mid.FixedUpdate", "late.FixedUpdate"], journal.Where(j => j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Disable_and_deactivate_stop_hooks_and_reenable_resumes()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal; p.Label = "c";
        rt.Frame(0.02f);
        journal.Clear();

        // Only the parent is switched off, yet the child's probe must hear it. The frame in
        // between must add nothing, and switching back on gives OnEnable without a second Awake or
        // Start.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        rt.Frame(0.02f);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);

        p.Enabled = false;
        // Cleared after disabling, because setting Enabled to false may itself log OnDisable; only
        // the frame's hooks count here.
        journal.Clear();
        rt.Frame(0.02f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_waits_for_end_of_frame_and_delayed_destroy_for_its_time()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var a = rt.CreateObject("a");
        a.AddComponent<Probe>().Journal = journal;
        var b = rt.CreateObject("b");
        rt.Destroy(a);
        // Destroy only schedules the removal, so the object is still alive until the frame has
        // run.
        Assert.False(a.IsDestroyed);
        rt.Frame(0.02f);
        Assert.True(a.IsDestroyed);
        // The label was left empty, so the entry starts with the dot.
        Assert.Contains(".OnDestroy", journal);

        rt.Destroy(b, 0.1f);
        // 0.08 s falls short of the 0.1 s delay; the next 0.04 s brings the total to 0.12 s and
        // past it.
        rt.RunFor(0.08f);
        Assert.False(b.IsDestroyed);
        rt.RunFor(0.04f);
        Assert.True(b.IsDestroyed);
        Assert.Null(rt.Find("b"));
    }

    [Fact]
    public void Scene_load_keeps_persistent_objects_only()
    {
        var rt = new Runtime();
        rt.Scenes.Register("One", r => r.CreateObject("level"));
        rt.Scenes.Register("Two", r => r.CreateObject("other"));
        var keeper = rt.CreateObject("keeper");
        rt.DontDestroyOnLoad(keeper);
        rt.Scenes.LoadSceneNow("One");
        // LoadScene waits for the next frame, unlike LoadSceneNow above, so "level" can still be
        // found until Frame runs.
        rt.Scenes.LoadScene("Two");
        Assert.NotNull(rt.Find("level"));
        rt.Frame(0.02f);
        Assert.Null(rt.Find("level"));
        Assert.NotNull(rt.Find("other"));
        Assert.NotNull(rt.Find("keeper"));
        Assert.Equal("Two", rt.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Missing_scene_is_logged_and_current_scene_stays()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        rt.Scenes.Register("One", r => r.CreateObject("level"));
        rt.Scenes.LoadSceneNow("One");
        // A failed load returns false before anything is torn down: the active name and the
        // objects of "One" survive, and exactly one error is logged.
        Assert.False(rt.Scenes.LoadSceneNow("Nowhere"));
        Assert.Equal("One", rt.Scenes.ActiveSceneName);
        Assert.NotNull(rt.Find("level"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Find_skips_inactive_unless_asked()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("hidden");
        go.AddComponent<Probe>();
        go.Tag = "Player";
        go.SetActive(false);
        Assert.Null(rt.FindObjectOfType<Probe>());
        Assert.NotNull(rt.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Null(rt.FindWithTag("Player"));
        // This search includes the object itself, which is where the probe sits, so null here
        // comes from the object being inactive.
        Assert.Null(go.GetComponentInChildren<Probe>());
        Assert.NotNull(go.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Exception_in_hook_is_logged_and_play_goes_on()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        // The throwing object is created first; its exception must not keep the "ok" probe from
        // its Update in the same frame.
        rt.CreateObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        var ok = rt.CreateObject("ok").AddComponent<Probe>();
        ok.Journal = journal;
        rt.Frame(0.02f);
        Assert.Contains("Update", string.Join(",", journal));
        // The logged error has to name both the hook and the object, so a failure can be traced to
        // its source.
        Assert.Contains(log.Errors, e => e.Contains("Update") && e.Contains("bad"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class TransformTests
{
    [Fact]
    public void Parenting_keeps_world_pose_when_asked()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("p").Transform;
        parent.Position = new Vec3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 0, 90);
        parent.LocalScale = new Vec3(2, 2, 2);
        var child = rt.CreateObject("c").Transform;
        child.Position = new Vec3(10, 2, 0);

        child.SetParent(parent, worldPositionStays: true);
        Assert.Equal(new Vec3(10, 2, 0), child.Position);
        Assert.Equal(new Vec3(1, 0, 0), child.LocalPosition); // 2 up in world is 1 along the turned, doubled x

        parent.Position = new Vec3(0, 0, 0);
        // The child keeps its local (1, 0, 0) when the parent moves: doubled to (2, 0, 0), then
        // turned 90 degrees to (0, 2, 0).
        Assert.Equal(new Vec3(0, 2, 0), child.Position);

        // Without worldPositionStays the local numbers are kept as they are and, with no parent,
        // become the world position.
        child.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vec3(1, 0, 0), child.Position);
    }

    [Fact]
    public void Axes_follow_rotation()
    {
        var rt = new Runtime();
        var t = rt.CreateObject("t").Transform;
        t.EulerAngles = new Vec3(0, 0, 90);
        // A quarter turn about z carries right onto up, and up onto left.
        Assert.Equal(Vec3.up, t.Right);
        Assert.Equal(Vec3.left, t.Up);
        Assert.Equal(new Vec3(0, 0, 90), t.EulerAngles);
        // Going to world space and back must return the same point, whatever the rotation.
        Assert.Equal(new Vec3(3, 4, 0), t.InverseTransformPoint(t.TransformPoint(new Vec3(3, 4, 0))));
    }

    [Fact]
    public void Cannot_parent_under_own_child()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").Transform;
        var b = rt.CreateObject("b", a).Transform;
        // This would close a loop of parents, so it must be refused and leave both links as they
        // were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Equal(a, b.Parent);
    }
}
