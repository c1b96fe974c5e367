/*
 * Runs a real Runtime on a content folder, so tests can load scenes by name and look up the
 * objects they built. ContentRig connects the log capture and the library to the runtime; Load and
 * Object then work on that runtime and fail the test with a message. TempContent makes the folder:
 * a test writes files through its chained calls, hands Root to a ContentRig, and disposes it at
 * the end.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Content;

/// <summary>A runtime with a content library on a folder, and the log lines it wrote.</summary>
internal sealed class ContentRig
{
    public ContentRig(string contentRoot)
    {
        Runtime = new Runtime();
        // The fixtures use a layer of their own, defined the way a game defines its layers.
        Runtime.Layers.Define(8, "IgnorePlayer");
        // The sink goes in before the library is built, so errors logged during its construction
        // are captured too.
        Capture = new LogCapture();
        Runtime.Log.AddSink(Capture);
        Library = new ContentLibrary(contentRoot, Runtime.Log, Runtime.Layers, [typeof(ContentRig).Assembly]);
        Runtime.Resources.AddSource(Library);
    }

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    public static ContentRig OnFixtures() => new(FixtureRoot);

    public Runtime Runtime { get; }
    public LogCapture Capture { get; }
    public ContentLibrary Library { get; }

    public void Load(string scene)
    {
        Assert.True(Runtime.Scenes.LoadSceneNow(scene), string.Join("\n", Capture.Errors));
        // Nothing here clears the capture, so an error from an earlier step on the same rig fails
        // this check as well.
        Assert.Empty(Capture.Errors);
    }

    /// <summary>
    /// Takes a path such as "A/B": "A" must be a parentless object, and each later part is looked
    /// up under the one before. With duplicate top-level names the first one found wins.
    /// </summary>
    public GameObject Object(string path)
    {
        string[] parts = path.Split('/');
        GameObject? go = Runtime.Objects.FirstOrDefault(o => o.Transform.Parent == null && o.Name == parts[0]);
        Assert.True(go != null, $"no top-level object '{parts[0]}'");
        foreach (string part in parts.Skip(1))
        {
            Transform? child = go!.Transform.Find(part);
            Assert.True(child != null, $"no child '{part}' under '{go.Name}'");
            go = child!.GameObject;
        }
        return go!;
    }
}

/// <summary>A throwaway content folder for files written by a test.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // A new GUID per instance keeps tests that run side by side out of each other's files.
        Base = Path.Combine(Path.GetTempPath(), "parkour-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Base, "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    /// <summary>
    /// One level above Root and the folder Dispose deletes, so files placed beside the content
    /// folder go too.
    /// </summary>
    public string Base { get; }
    public string Root { get; }

    public TempContent Scene(string name, string json) => Write(Path.Combine("scenes", name + ".json"), json);
    public TempContent Template(string path, string json) => Write(Path.Combine("templates", path + ".json"), json);

    /// <summary>A file written byte for byte, for text that is not what it should be.</summary>
    public TempContent Raw(string relative, byte[] bytes)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    private TempContent Write(string relative, string json)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(Base, recursive: true); } catch (IOException) { }
    }
}
