using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Abilities;

/// <summary>A headless course of boxes with the shipped runner on it, played through the on-screen controls.</summary>
internal sealed class AbilityCourse
{
    public readonly TemplateLevel Level = new();
    public GameObject Runner = null!;
    public ControlledCapsuleCollider Collider = null!;
    public GroundedCharacterController Controller = null!;
    public AbilityModuleManager Manager = null!;

    public Runtime Runtime => Level.Runtime;
    public Parkour.Game.Tests.Input.ScriptedPad Pad => Level.Pad;

    public AbilityCourse Floor(float minX = -60f, float maxX = 60f, float top = 0f)
    {
        Level.Box(minX, top - 1f, maxX, top, "Floor");
        return this;
    }

    public BoxCollider Box(float minX, float minY, float maxX, float maxY, string name = "Box") => Level.Box(minX, minY, maxX, maxY, name);

    /// <summary>Puts the player's runner with its bottom at the given point and lets it settle.</summary>
    public AbilityCourse Spawn(float x, float bottom = 0f, string template = "Characters/Tovik", int settle = 3)
    {
        Runner = Level.Runner(template, new Vec3(x, bottom + 1.02f, 0f));
        Collider = Runner.GetComponent<ControlledCapsuleCollider>()!;
        Controller = Runner.GetComponent<GroundedCharacterController>()!;
        Manager = Runner.GetComponent<AbilityModuleManager>()!;
        Frames(settle);
        return this;
    }

    public T Module<T>(string name) where T : AbilityModule => (T)Manager.GetModuleWithName(name)!;

    public string? Current => Manager.GetCurrentModule()?.GetName();
    public Vec2 Velocity => Collider.GetVelocity();
    public Vec3 Position => Runner.Transform.Position;
    public float Bottom => Collider.GetDownCenter(false).y - Collider.GetRadius();
    public float Now => Runtime.Clock.FixedTime;

    /// <summary>Module names in the order they started, from the run report.</summary>
    public List<string> Started() => Runtime.Reports.Events.Where(e => e.Kind == RunEventKind.Ability).Select(e => e.Detail).ToList();

    public void Frames(int n = 1) => Level.Frames(n);

    public int FramesUntil(Func<bool> condition, int limit = 300)
    {
        for (int i = 1; i <= limit; i++)
        {
            Frames();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException("condition not reached in " + limit + " frames");
    }

    public void Hold(string button) => Pad.Hold(button);
    public void Release(string button) => Pad.Release(button);

    /// <summary>
    /// A one-frame press, and the frame whose physics step takes it: frames poll, step, then refresh the named
    /// inputs, so a press reaches the movement in the frame after it.
    /// </summary>
    public void Tap(string button)
    {
        Pad.Hold(button);
        Frames();
        Pad.Release(button);
        Frames();
    }

    /// <summary>Sets the stick; buttons Left/Right stay as they are.</summary>
    public void Stick(float x, float y)
    {
        Pad.Horizontal = x;
        Pad.Vertical = y;
    }

    // ---- climbing, flying, riding and swimming ----

    public AbilityModule? Running => Manager.GetCurrentModule();
    public string? RunningName => Current;

    /// <summary>The player's runner standing at x on a floor at the given height, after it has settled.</summary>
    public AbilityCourse PlayerAt(float x, float floorTop = 0f, int settle = 3) => Spawn(x, floorTop, settle: settle);

    public string[] AbilityEvents() => Started().ToArray();

    /// <summary>A ladder laid out by its own layout, as the ladder template does.</summary>
    public Ladder Ladder(Vec3 center, float height, Action<Ladder>? tune = null)
    {
        using (Runtime.BeginBatch())
        {
            GameObject go = Runtime.CreateObject("Ladder");
            go.Layer = Runtime.Layers.NameToLayer("Ladder");
            go.Transform.Position = center;
            Ladder ladder = go.AddComponent<Ladder>();
            ladder.m_Height = height;
            tune?.Invoke(ladder);
            go.AddComponent<LadderLayout>();
            return ladder;
        }
    }

    public Net Net(Vec3 center, float width, float height, Action<Net>? tune = null)
    {
        using (Runtime.BeginBatch())
        {
            GameObject go = Runtime.CreateObject("Net");
            go.Layer = Runtime.Layers.NameToLayer("Net");
            go.Transform.Position = center;
            Net net = go.AddComponent<Net>();
            net.m_Width = width;
            net.m_Height = height;
            tune?.Invoke(net);
            go.AddComponent<NetLayout>();
            return net;
        }
    }

    /// <summary>The shipped zipline template, its end put at a span from its start.</summary>
    public Zipline Zipline(Vec3 start, Vec2 span)
    {
        using (Runtime.BeginBatch())
        {
            GameObject go = Runtime.Instantiate("LevelObjects/Zipline", start, Quat.identity)!;
            go.GetComponent<ZiplineLayout>()!.m_Span = span;
            return go.GetComponent<Zipline>()!;
        }
    }

    public WaterVolume Water(Vec3 center, Vec2 size)
    {
        using (Runtime.BeginBatch())
        {
            GameObject go = Runtime.CreateObject("Water");
            go.Layer = Runtime.Layers.NameToLayer("Water");
            go.Transform.Position = center;
            WaterVolume water = go.AddComponent<WaterVolume>();
            water.m_Size = size;
            return water;
        }
    }

    /// <summary>
    /// A one-way plank with its pass-through volume under it, reaching into the plank but not to its top, so that
    /// a body standing on it is not inside.
    /// </summary>
    public OneWayPlatform OneWayPlank(float minX, float maxX, float top)
    {
        BoxCollider plank = Level.Box(minX, top - 0.5f, maxX, top, "Plank");
        GameObject volume = Level.Trigger(minX - 0.5f, top - 1.9f, maxX + 0.5f, top - 0.25f);
        var platform = volume.AddComponent<OneWayPlatform>();
        platform.m_PlatformCollider = plank;
        return platform;
    }

    /// <summary>Holds Down as the desktop does: the stick down, and the kit's "Crouch" with it.</summary>
    public void HoldDownAsDesktop()
    {
        Stick(0f, -1f);
        Pad.Hold("Crouch");
    }

    /// <summary>Holds jump for one frame only; the step that takes it comes in the next frame.</summary>
    public void TapJump()
    {
        Pad.Hold("Jump");
        Frames(1);
        Pad.Release("Jump");
    }
}
