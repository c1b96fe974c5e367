using Parkour.Engine.Content;
using Parkour.Engine.Logging;

namespace Parkour.Engine.Core;

/// <summary>Scenes by name: a load replaces every object that is not persistent, at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime m_Runtime;
    private readonly Dictionary<string, Action<Runtime>> m_CodeScenes = new();
    private string? m_Pending;

    internal SceneManager(Runtime runtime) { m_Runtime = runtime; }

    public string ActiveSceneName { get; private set; } = "";
    public bool LoadPending => m_Pending != null;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene could not be built (missing or broken), with its name and the logged reason.</summary>
    public event Action<string, string>? SceneLoadFailed;

    public void Register(string name, Action<Runtime> build) => m_CodeScenes[name] = build;

    public bool HasScene(string name)
    {
        if (m_CodeScenes.ContainsKey(name)) return true;
        foreach (IContentSource s in m_Runtime.Resources.Sources)
            if (s.HasScene(name)) return true;
        return false;
    }

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name) => m_Pending = name;

    internal void ApplyPending()
    {
        if (m_Pending == null) return;
        string name = m_Pending;
        m_Pending = null;
        LoadSceneNow(name);
    }

    /// <summary>Replaces the current scene at once; false (current scene kept) when it is missing or broken.</summary>
    public bool LoadSceneNow(string name)
    {
        m_Runtime.MakeCurrent();
        var reason = new FirstError();
        m_Runtime.Log.AddSink(reason);
        Action<Runtime>? build;
        try { build = Prepare(name); }
        finally { m_Runtime.Log.RemoveSink(reason); }
        if (build == null)
        {
            SceneLoadFailed?.Invoke(name, reason.Text ?? $"Scene '{name}' could not be loaded");
            return false;
        }
        m_Runtime.DestroySceneObjects();
        using (m_Runtime.BeginBatch())
        {
            ActiveSceneName = name;
            build(m_Runtime);
        }
        SceneLoaded?.Invoke(name);
        return true;
    }

    private Action<Runtime>? Prepare(string name)
    {
        if (m_CodeScenes.TryGetValue(name, out Action<Runtime>? code)) return code;
        foreach (IContentSource s in m_Runtime.Resources.Sources)
            if (s.HasScene(name)) return s.PrepareScene(name);
        m_Runtime.Log.Error($"Scene '{name}' could not be loaded: no such scene");
        return null;
    }
}

/// <summary>Keeps the first error line written while it listens.</summary>
internal sealed class FirstError : ILogSink
{
    public string? Text { get; private set; }

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Text ??= entry.Text;
    }
}
