/*
 * Sets up a runtime in which tests lay out geometry by hand and step real physics. The constructor
 * installs the game and adds the content folder on disk as a resource source, which lets Runner
 * instantiate a template by name. Tests place floors and volumes with Box and Trigger, add a
 * Runner, then advance time with Frames.
 */
using System.Runtime.CompilerServices;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Tests.Input;

namespace Parkour.Game.Tests.Control;

/// <summary>A headless level with real physics whose runners come from the shipped content folder.</summary>
internal sealed class TemplateLevel
{
    public readonly Runtime Runtime = new();
    public readonly LogCapture Log = new();
    public readonly ScriptedPad Pad = new();

    public TemplateLevel()
    {
        // The sink is added before Install, so lines logged while installing are captured too.
        Runtime.Log.AddSink(Log);
        Runtime.Devices.Add(Pad);
        ParkourGame.Install(Runtime);
        Runtime.Resources.AddSource(new ContentLibrary(ContentRoot(), Runtime.Log, Runtime.Layers, ParkourGame.ComponentAssemblies));
    }

    /// <summary>Centre of a standing runner (capsule length 1.5, radius 0.25) on a floor at y = 0.</summary>
    public static Vec3 StandingAt(float x) => new(x, 1.02f, 0f);

    /// <summary>
    /// Takes corners and derives centre and size: (0, -1, 10, 0) gives centre (5, -0.5) and size
    /// (10, 1). The depth of 2 reaches from z = -1 to 1, around the runners' plane at z = 0.
    /// </summary>
    public BoxCollider Box(float minX, float minY, float maxX, float maxY, string name = "Box")
    {
        GameObject go = Runtime.CreateObject(name);
        go.Transform.Position = new Vec3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vec3(maxX - minX, maxY - minY, 2f);
        return box;
    }

    /// <summary>A trigger volume; add the behaviour to the returned object.</summary>
    public GameObject Trigger(float minX, float minY, float maxX, float maxY)
    {
        BoxCollider box = Box(minX, minY, maxX, maxY, "Volume");
        box.IsTrigger = true;
        return box.GameObject;
    }

    public GameObject Runner(string template, Vec3 at)
    {
        GameObject? runner = Runtime.Instantiate(template, at, Quat.identity);
        Assert.NotNull(runner);
        return runner!;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Frame(0.02f); }

    /// <summary>
    /// The compiler fills in this source's path, and three steps up from its folder reach the
    /// repository root. Moving the source to another depth breaks the lookup.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));
}
