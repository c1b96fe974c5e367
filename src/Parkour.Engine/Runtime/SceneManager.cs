namespace Parkour.Engine;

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
        Action<Runtime>? build = Prepare(name);
        if (build == null) return false;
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
